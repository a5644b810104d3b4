/*
 * Runs the sample's packed art through the real loaders and checks the views that come out. The
 * art is packed once for the class; the constructor then copies the bundles to the test's
 * streaming folder, starts the asset loader, preloads shaders and view templates, and launches the
 * battle. A test makes units, gets their views from Creator or through Dressed, and steps frames
 * until the asynchronous loads arrive, in places loading the same asset a second time just to
 * learn when it is there. Vertex counts of the source models and the captured log serve as
 * evidence.
 */
using OstraEngine;
using Sample.Art;
using Tessel;
using Tessel.Asset;
using Tessel.Packer;
using Tessel.Tests.World.Control;
using Tessel.UGUI;
using World;
using World.Control;
using World.View;

namespace Tessel.Tests.World.View;

/// <summary>
/// The sample's battle views, packed with their generated art as the game ships them and made through the object
/// factory on a running battle: the dressed player and raider, the pet, the vehicle, the things to gather and pick
/// up, and the weapons in the hands.
/// </summary>
public sealed class SampleViewTests : ControlTest
{
    // The packer boots and resets the engine of its own, so it runs before the engine of the first test boots.
    private static readonly string Packed;

    /// <summary>
    /// An explicit static constructor runs once, before the first instance is created and so before
    /// the base class constructors. A plain field initializer would give no such firm moment.
    /// </summary>
    static SampleViewTests() => Packed = SamplePacking.Pack("sample-views-");

    /// <summary>
    /// The tests parent their views to the hub's object, so they cannot run without one.
    /// </summary>
    protected override bool WithHub => true;

    // The unit tables that the factory asks for a unit's current action.
    protected override string Scripts() => SCRIPTS.Replace("NW = {", "PKG[\"game/ctrl\"].get_obj = function(id) return {} end\n        NW = {");

    // The sample's own layers and tags, which its templates use.
    protected override EngineSettings Settings()
    {
        var game = OstraEngine.GameSettings.Read(Path.Combine(SamplePacking.Root(), "sample", "content"));
        return new EngineSettings { Layers = game.Layers, Tags = game.Tags, ContentAssemblies = [typeof(LogMgr).Assembly, GetType().Assembly] };
    }

    public SampleViewTests()
    {
        // The copy comes first because the bundle list read below lies in the copied folder.
        SamplePacking.CopyFolder(Path.Combine(Packed, AssetBundleLoader.ASSETBUNDLE_FOLDER), Path.Combine(streamingFolder, AssetBundleLoader.ASSETBUNDLE_FOLDER));
        LogMgr.logLevel = LogMgr.LogLevel.W;
        var holder = new SceneObject("AssetsMgr");
        holder.AddComponent<TickManager>();
        var loader = holder.AddComponent<AssetBundleLoader>();
        loader.InitBundleList(File.ReadAllText(Path.Combine(streamingFolder, AssetBundleLoader.ASSETBUNDLE_FOLDER, AssetBundleLoader.FILE_LIST)));
        // The start-up sequence of scripts and UI is not wanted here: the manager serves loads, its loader the bundles.
        holder.AddComponent<AssetsMgr>().Enabled = false;
        Step();
        // As the game does: the shaders at start, the view templates before the battle makes its views.
        Preload("Shaders/", "Game/");
        ctrl.Launch();
    }

    private void Preload(params string[] bundles)
    {
        // The bundles load side by side and each callback just adds one, so the wait ends once all
        // have reported, in whatever order. What they delivered is not checked here.
        var done = 0;
        foreach (var bundle in bundles)
            AssetsMgr.A!.LoadAsync(null, bundle, LoadMethod.Always, (_, _, _) => done++, null);
        StepUntil(() => done == bundles.Length, "the bundles");
    }

    [Fact]
    public void The_dressed_player_is_combined_from_its_parts_on_the_skeleton_of_its_view_and_walks()
    {
        var player = Unit<Player>(1, 2, new Vector(10, 0, 10), move: 3);
        var view = Dressed<HumanView>(player, "Player", "Hero");

        Assert.NotNull(view.SceneObject.GetComponent<PlayerView>());
        Assert.NotNull(view.SceneObject.GetComponent<NavMeshAgent>());
        Assert.Equal("Trigger", view.SceneObject.Tag);
        Assert.True(view.SceneObject.GetComponent<CapsuleCollider>()!.IsTrigger);
        Assert.NotNull(view.Transform.Find("HUD"));
        Assert.NotNull(view.Transform.Find("LISTEN"));
        var skin = Assert.IsType<SkinnedMeshRenderer>(view.skin);
        // The combined mesh must have as many vertices as the hero's source parts together, so a
        // part lost or added twice shows up here.
        Assert.Equal(PartVertices("Hero"), skin.SharedMesh!.VertexCount);
        // Each part is authored with bones, but the combined skin must use those of the view's own
        // skeleton. Looking the same path up from the root and comparing by reference proves it.
        Assert.All(skin.Bones, bone => Assert.Same(bone, view.root!.Transform.Find(PathBelow(view.root.Transform, bone!))));
        Assert.StartsWith("Character/Toon", skin.SharedMaterial!.Shader!.Name, StringComparison.Ordinal);

        var driver = Assert.IsType<RoleAnim>(view.control);
        // The player is local, and a local driver goes by the ordered speed. Here no order is
        // given and the view is pushed by hand, so the driver is told to use the speed it
        // observes.
        driver.forcedRealSpeed = true;
        var thigh = view.root!.Transform.Find("Hips/Thigh_L")!;
        var swings = new List<float>();
        var feet = new HashSet<string>();
        for (var frame = 0; frame < 45; frame++)
        {
            // A shift of 1.6 times the frame time is a walk at 1.6 m/s, which is why the smoothed
            // speed is expected between 1.2 and 2 below.
            view.Transform.Position += new Vector3(0, 0, 1.6f * Frame);
            Step();
            swings.Add(thigh.LocalEulerAngles.X);
            feet.Add(driver.GetFootTrans().SceneObject.Name);
        }

        Assert.InRange(view.anim!.GetFloat(AnimParams.SMOOTH_SPEED), 1.2f, 2f);
        Assert.True(swings.Max() - swings.Min() > 20, $"the thigh swung only {swings.Max() - swings.Min()} degrees");
        // The gait's step events name the feet in turn as they touch the ground.
        Assert.Superset(new HashSet<string> { "Foot_L", "Foot_R" }, feet);
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_raider_holds_its_blade_or_gun_in_the_right_hand_and_the_weapon_types_name_its_states()
    {
        // The returned player is not kept, but making it is what fills StageCtrl.P, which the next
        // line dresses.
        Unit<Player>(1, 2, new Vector(10, 0, 10));
        Dressed<HumanView>(StageCtrl.P!, "Player", "Hero");
        var raider = Unit<Human>(2, 3, new Vector(14, 0, 10));
        var view = Dressed<HumanView>(raider, "Raider", "Raider");

        view.LoadObjAffix("Weapon/Blade/Blade", HumanView.AFFIX_RHAND);
        StepUntil(() => view.Affixes.Count == 1, "the blade");

        var blade = view.Affixes[0];
        Assert.Equal("AFFIX-0", blade.SceneObject.Name);
        Assert.Equal("Prop_R", blade.Transform.Parent!.SceneObject.Name);
        Assert.NotNull(blade.Transform.Find("Blade/FIRE"));
        view.LoadObjAffix("Weapon/Gun/Gun", HumanView.AFFIX_RHAND);
        // The count is already 1 while the blade is held, so the wait must also see a different
        // object. The gun takes the blade's slot and does not join it.
        StepUntil(() => view.Affixes.Count == 1 && view.Affixes[0] != blade, "the gun");
        Assert.NotNull(view.Affixes[0].Transform.Find("Rifle/WFIRE"));
        foreach (var (type, name) in new[] { (0, "None"), (1, "Sword"), (2, "Gun") })
        {
            Assert.Equal(name, AnimState.GetWeaponType(type)!.typeName);
            // A weapon type is usable when its name leads to a state for all four idles in the
            // controller; a missing one would be found here by type and idle.
            foreach (var idle in new[] { IdleState.normal, IdleState.sneak, IdleState.stealth, IdleState.attackidle })
                Assert.True(AnimState.GetStateHash(view.anim!, idle, type, out _), $"{name}.{idle}");
        }
    }

    [Theory]
    [InlineData("Dog", "Dog")]
    [InlineData("Buggy", "Buggy")]
    [InlineData("Crate", "Crate")]
    [InlineData("Pickup", "Pickup")]
    public void A_view_without_dresses_loads_its_unit_model_when_it_comes_into_sight(string template, string model)
    {
        Unit<Player>(1, 2, new Vector(10, 0, 10));
        Dressed<HumanView>(StageCtrl.P!, "Player", "Hero");
        // Crate and Pickup are both shown for the same plain entity; their template and model make
        // the difference.
        IObj obj = template switch
        {
            "Dog" => Unit<Pet>(5, 2, new Vector(11, 0, 10)),
            "Buggy" => Unit<Vehicle>(6, 2, new Vector(12, 0, 12)),
            _ => Thing(7),
        };

        // The description carries a template and no model, so the view comes up empty and the
        // model has to be asked for separately.
        var view = (EntityView)Creator.CreateView(hub!.SceneObject, -1, new L_OBJView { template = template }, obj, null);
        ((XObject)obj).Data.SetExtend("model", model);
        Creator.LoadObjView(view, model);
        StepUntil(() => view.IsLoaded(), $"the model of {template}");

        Assert.NotNull(view.Transform.Find("HUD"));
        Assert.True(view.skin);
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
        // Things and vehicles may do without an animator controller, but a role view needs one to
        // move.
        if (view is RoleView)
            Assert.NotNull(view.anim!.Controller);
    }

    // A unit shown by a plain role view gets no idle chosen for it, so its controller's resting state must walk.
    [Theory]
    [InlineData("Brute", "Raider", "Hips/Thigh_L")]
    [InlineData("Dog", "Dog", "Body/BackLeg_L")]
    public void A_unit_of_a_role_view_stands_still_and_swings_its_legs_as_it_moves(string template, string model, string leg)
    {
        Unit<Player>(1, 2, new Vector(10, 0, 10));
        Dressed<HumanView>(StageCtrl.P!, "Player", "Hero");
        Role unit = template == "Dog" ? Unit<Pet>(5, 2, new Vector(11, 0, 10)) : Unit<Human>(2, 3, new Vector(14, 0, 10));
        var view = (EntityView)Creator.CreateView(hub!.SceneObject, -1, new L_OBJView { template = template }, unit, null);
        Creator.LoadObjView(view, model);
        StepUntil(() => view.IsLoaded(), $"the model of {template}");
        Assert.IsAssignableFrom<RoleAnim>(view.control);
        var thigh = view.root!.Transform.Find(leg)!;

        // A local unit's driver reads the ordered speed, a remote one's what the model was seen to move.
        float Swing(float metresPerSecond)
        {
            var poses = new List<Quaternion>();
            for (var frame = 0; frame < 45; frame++)
            {
                // The view is pushed by hand at the speed asked for, so a speed of 0 measures the
                // resting state with the same code as the walk.
                view.Transform.Position += new Vector3(0, 0, metresPerSecond * Frame);
                Step();
                poses.Add(thigh.LocalRotation);
            }
            // The result is the widest angle from the first pose. Comparing whole rotations works
            // for whichever axis the leg turns on and has no jump between 0 and 360 degrees.
            return poses.Max(pose => Quaternion.Angle(pose, poses[0]));
        }

        Assert.True(Swing(0f) < 5, "the legs swung while it stood");
        // The order gives a local unit its speed, and the pushes in Swing give a remote one its
        // observed movement, so both kinds of driver see a walk. The goal is 40 away, too far to
        // be reached while the leg is measured.
        unit.MoveTo(unit.coord + new Vector(0, 0, 40), 1f);
        var walking = Swing(3f);
        Assert.True(walking > 20, $"the legs swung only {walking} degrees while it walked at 3 m/s");
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }

    [Fact]
    public void Of_two_model_requests_only_the_later_installs_even_when_the_earlier_arrives_last()
    {
        Unit<Player>(1, 2, new Vector(10, 0, 10));
        Dressed<HumanView>(StageCtrl.P!, "Player", "Hero");
        // With the dog's bundle open, a dog arrives before a buggy, whose bundle must still be read.
        var first = Unit<Pet>(5, 2, new Vector(11, 0, 10));
        var firstView = (EntityView)Creator.CreateView(hub!.SceneObject, -1, new L_OBJView { template = "Dog" }, first, null);
        Creator.LoadObjView(firstView, "Dog");
        StepUntil(() => firstView.IsLoaded(), "the first dog");

        var pet = Unit<Pet>(6, 2, new Vector(12, 0, 10));
        var view = (EntityView)Creator.CreateView(hub.SceneObject, -1, new L_OBJView { template = "Dog" }, pet, null);
        Creator.LoadObjView(view, "Buggy");
        Creator.LoadObjView(view, "Dog");
        var buggy = false;
        // The view gives no sign when it discards a superseded model. This separate load of the
        // same prefab tells when the buggy has arrived, so the check cannot pass merely because it
        // is still on its way.
        AssetsMgr.A!.LoadAsync(typeof(SceneObject), Creator.Model2PrefabPath("Buggy"), LoadMethod.Cache, (_, _, _) => buggy = true, null);
        StepUntil(() => buggy && view.IsLoaded(), "the buggy");
        // One more frame lets a late install, if there were one, show itself.
        Step();

        Assert.Equal(firstView.SceneObject.Name, view.SceneObject.Name);
        // Were both requests installed, the view would have two children named Model; Single fails
        // on two as well as on none.
        Assert.Single(Enumerable.Range(0, view.Transform.ChildCount), i => view.Transform.GetChild(i).SceneObject.Name == "Model");
    }

    [Fact]
    public void Of_two_dress_requests_the_later_look_stays_and_a_look_without_skin_is_skipped_with_a_warning()
    {
        var player = Unit<Player>(1, 2, new Vector(10, 0, 10));
        var view = Dressed<HumanView>(player, "Player", "Hero");
        // The renderer is fetched once and its mesh read again after each request, so a change of
        // look must go into this same renderer.
        var skin = (SkinnedMeshRenderer)view.skin!;

        // The hero's parts are open already, so the hero's look arrives before the raider's asked for just ahead of it.
        Creator.LoadObjCombineView(view, Parts("Raider"), new L_OBJImage { skin = "Raider", dress = (DressType)15 }, null);
        Creator.LoadObjCombineView(view, Parts("Hero"), new L_OBJImage { skin = "Hero", dress = (DressType)15 }, null);
        // Counts the raider's own parts as they come in. The hero's look was asked for last, so it
        // must still be worn once all three have arrived.
        var raider = 0;
        foreach (var part in Parts("Raider"))
            AssetsMgr.A!.LoadAsync(typeof(SceneObject), part, LoadMethod.Cache, (_, _, _) => raider++, null);
        StepUntil(() => raider == 3, "the raider's parts");
        Step();
        Assert.Equal(PartVertices("Hero"), skin.SharedMesh!.VertexCount);

        Creator.LoadObjCombineView(view, Parts("Raider"), new L_OBJImage { skin = "", dress = (DressType)15 }, null);
        Step(3);
        // A refused look must leave the mesh on show untouched, not strip the figure.
        Assert.Equal(PartVertices("Hero"), skin.SharedMesh!.VertexCount);
        // The text searched for says that the change of dress is skipped. It has to match the
        // warning the game logs, so rewording that warning breaks this test.
        Assert.Contains(Lines(LogLevel.Warning), line => line.Contains("跳过换装", StringComparison.Ordinal));
    }

    /// <summary>
    /// The delays place the departure at different points of the loading: at once, almost at once,
    /// and half a second later.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(0.5f)]
    public void A_unit_that_leaves_while_its_parts_load_goes_without_error_and_its_view_serves_the_next(float after)
    {
        var player = Unit<Player>(1, 2, new Vector(10, 0, 10));
        Dressed<HumanView>(player, "Player", "Hero");
        // The hub passes the stage's events on to the views from its start on.
        hub!.Launch();
        Step();
        var raider = Unit<Human>(2, 3, new Vector(14, 0, 10));
        // Dressing returns as soon as the view exists, which leaves the parts still loading when
        // the unit is deleted. Dressed would wait for them and miss the case.
        var view = Dressing<HumanView>(raider, "Raider", "Raider");
        var parts = 0;
        foreach (var part in Parts("Raider"))
            AssetsMgr.A!.LoadAsync(typeof(SceneObject), part, LoadMethod.Cache, (_, _, _) => parts++, null);

        ctrl.DeleteObj(raider.id, after);
        // The logic is advanced by hand, so that with a delay of 0 the raider can go before the
        // frames below bring its parts.
        ctrl.UpdateLogic();
        StepUntil(() => parts == 3, "the raider's parts");
        // The parts may arrive well before the longest delay has run out, so the test goes on long
        // enough for the later departure too.
        Step(60);

        Assert.Empty(Lines(LogLevel.Exception));
        Assert.Empty(Lines(LogLevel.Error));
        Assert.Null(view.obj);
        // The next raider takes a view from the pool and is dressed as itself.
        var next = Unit<Human>(3, 3, new Vector(16, 0, 10));
        var again = Dressed<HumanView>(next, "Raider", "Raider");
        Assert.Same(next, again.obj);
        // The vertex count shows that the new raider was dressed in full and that the interrupted
        // loads left nothing in its mesh.
        Assert.Equal(PartVertices("Raider"), ((SkinnedMeshRenderer)again.skin!).SharedMesh!.VertexCount);
        Assert.Empty(Lines(LogLevel.Exception));
    }

    [Fact]
    public void A_unit_that_leaves_while_its_model_loads_leaves_its_pooled_view_without_a_model()
    {
        var player = Unit<Player>(1, 2, new Vector(10, 0, 10));
        Dressed<HumanView>(player, "Player", "Hero");
        hub!.Launch();
        Step();
        var dog = Unit<Pet>(5, 2, new Vector(11, 0, 10));
        var view = (EntityView)Creator.CreateView(hub.SceneObject, -1, new L_OBJView { template = "Dog" }, dog, null);
        // True means the request was accepted, so a load really is pending when the dog is
        // deleted.
        Assert.True(Creator.LoadObjView(view, "Dog"));
        var loaded = false;
        // With its owner gone the view cannot report the arrival, so a second load of the same
        // prefab marks the moment after which a model could wrongly be installed.
        AssetsMgr.A!.LoadAsync(typeof(SceneObject), Creator.Model2PrefabPath("Dog"), LoadMethod.Cache, (_, _, _) => loaded = true, null);

        ctrl.DeleteObj(dog.id, 0f);
        ctrl.UpdateLogic();
        StepUntil(() => loaded, "the dog's model");
        Step(3);

        Assert.Null(view.obj);
        // The model arrived after the view had gone back to its pool; had it been installed all
        // the same, the next unit to use the view would find a stranger's model there.
        Assert.False(view.root);
        Assert.False(view.Enabled);
        Assert.Empty(Lines(LogLevel.Exception));
    }

    /// <summary>
    /// These are the same three paths that Dressing writes into its script, so waiting for them
    /// means waiting for the very assets of the view. Callers count up to three, so a fourth part
    /// must be added in both places and in those counts.
    /// </summary>
    private static List<string> Parts(string figure) =>
        [$"Head/{figure}/{figure}_Head", $"Body/{figure}/{figure}_Body", $"Legs/{figure}/{figure}_Legs"];

    [Fact]
    public void A_raider_that_breaks_throws_off_the_parts_its_death_names_and_keeps_the_others()
    {
        Unit<Player>(1, 2, new Vector(10, 0, 10));
        Dressed<HumanView>(StageCtrl.P!, "Player", "Hero");
        var raider = Unit<Human>(2, 3, new Vector(12, 0, 10));
        // The raider is shown through the crate's template, so its model loads in one piece and is
        // not combined from dresses.
        var view = (EntityView)Creator.CreateView(hub!.SceneObject, -1, new L_OBJView { template = "Crate" }, raider, null);
        Creator.LoadObjView(view, "Raider");
        StepUntil(() => view.IsLoaded(), "the raider's model");
        Step();

        var skin = view.root!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(PartVertices("Raider"), skin.SharedMesh!.VertexCount);
        // The pieces follow the order of Figures.Parts.Keys, and the part numbers of a death refer
        // to that order. Reordering the parts would change which ones fly off.
        var pieces = Figures.Parts.Keys.Select(part => view.root.Transform.Find($"Piece_{part}")!.SceneObject).ToList();
        Assert.All(pieces, piece => Assert.False(piece.ActiveSelf));

        // Parts 0 and 2, the head and the legs, come away from a killer's blow.
        var display = new DisplayValue();
        // The last argument works as a bit mask: 5 = 1 + 4 sets bits 0 and 2, so the first and
        // third piece are switched on and the second, the body, stays hidden.
        display.Init(StageCtrl.P, 1, 5);
        ObjCtrl.ShowDeadActions(view, display);

        Assert.Equal([true, false, true], pieces.Select(piece => piece.ActiveSelf));
    }

    [Fact]
    public void The_raider_is_the_breakable_model_whose_bones_fall_together_as_one_ragdoll()
    {
        Unit<Player>(1, 2, new Vector(10, 0, 10));
        Dressed<HumanView>(StageCtrl.P!, "Player", "Hero");
        var raider = Unit<Human>(2, 3, new Vector(12, 0, 10));
        var view = (EntityView)Creator.CreateView(hub!.SceneObject, -1, new L_OBJView { template = "Brute" }, raider, null);
        ((XObject)raider).Data.SetExtend("model", "Raider");
        Creator.LoadObjView(view, "Raider");
        StepUntil(() => view.IsLoaded(), "the raider's model");
        Step();
        var model = view.root!;
        var death = model.GetComponent<BodyBroken>()!;
        // The loose pieces have rigid bodies too. They are left out by name, so that the list
        // holds just the bones of the ragdoll.
        var bones = model.GetComponentsInChildren<Rigidbody>(true).Where(b => !b.SceneObject.Name.StartsWith("Piece_", StringComparison.Ordinal)).ToList();
        var hips = model.Transform.Find("Hips")!;
        // Measured while the raider still stands, to be compared with the height after the fall.
        var standing = hips.Position.Y;

        // Alive, the bones are animated: bodies kinematic, colliders off, the authored joints taken away.
        Assert.Equal(11, bones.Count);
        Assert.All(bones, body => Assert.True(body.IsKinematic));
        Assert.All(bones, body => Assert.False(body.SceneObject.GetComponent<Collider>()!.Enabled));
        Assert.Empty(model.GetComponentsInChildren<CharacterJoint>(true));
        // The body's own material brings the picture that the category material keeps.
        Assert.DoesNotContain(Lines(LogLevel.Warning), line => line.Contains("'',''", StringComparison.Ordinal));

        var display = new DisplayValue();
        // Here the mask is 0, so no part is named to come away and the body falls as a whole.
        display.Init(StageCtrl.P, 0, 0);
        ObjCtrl.ShowDeadActions(view, display);
        Step(30);

        Assert.All(bones, body => Assert.False(body.IsKinematic));
        // Ten joints tie eleven bodies into one tree. The authored joints were gone while the
        // raider lived, so these were made at its death.
        Assert.Equal(10, death.joints.Count);
        Assert.All(death.joints, joint => Assert.NotNull(joint.ConnectedBody));
        // The flags alone could be right on a body that hangs in the air; a drop of more than 0.3
        // shows that physics really moves it.
        Assert.True(hips.Position.Y < standing - 0.3f, $"the hips fell only from {standing} to {hips.Position.Y}");
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_raider_cut_at_the_waist_that_lives_again_stands_whole_and_each_cut_makes_one_lower_half()
    {
        Unit<Player>(1, 2, new Vector(10, 0, 10));
        Dressed<HumanView>(StageCtrl.P!, "Player", "Hero");
        var raider = Unit<Human>(2, 3, new Vector(12, 0, 10), hp: 80);
        var view = (EntityView)Creator.CreateView(hub!.SceneObject, -1, new L_OBJView { template = "Brute" }, raider, null);
        ((XObject)raider).Data.SetExtend("model", "Raider");
        Creator.LoadObjView(view, "Raider");
        StepUntil(() => view.IsLoaded(), "the raider's model");
        Step();
        var model = view.root!;
        var death = model.GetComponent<BodyBroken>()!;
        var bones = model.GetComponentsInChildren<Rigidbody>(true).Where(b => !b.SceneObject.Name.StartsWith("Piece_", StringComparison.Ordinal)).ToList();
        // Taken from the whole body before the first cut, as the measure for the mesh after each
        // revival.
        var vertices = ((SkinnedMeshRenderer)view.skin!).SharedMesh!.VertexCount;
        var halves = new List<SceneObject>();
        // The second life repeats the cut on the same view and model, so anything the first
        // revival failed to put back would show there.
        for (var life = 0; life < 2; life++)
        {
            // The manner of death is set before the view is told of the death, since OnObjDead has
            // nothing else from which to learn that it is a cut at the waist.
            view.SetDeadDisplay(StageCtrl.P, 2, (int)DeadType.WaistCut);
            raider.Kill();
            view.OnObjDead();
            Step(3);
            // Kept now, because the revival clears death.lowerPart and the half must still be
            // checked afterwards.
            halves.Add(death.lowerPart!);
            // After the cut some bones may no longer belong to this ragdoll, so just those that it
            // still has are expected to fall.
            Assert.All(bones.Where(b => death.HasBone(b.Transform)), body => Assert.False(body.IsKinematic));

            // The server heals the fallen raider: halfway through its ragdoll it gets up in one piece.
            var healing = new VarChange(80, null, null, null);
            // The health itself is set before the view hears of the change, so that the unit
            // already counts as alive when OnHealthChanged runs.
            raider.Health.Set(80, -1);
            view.OnHealthChanged(healing);
            Step(3);

            Assert.True(raider.IsAlive(false));
            // This covers the full bone list, including any that the cut took away, since the
            // whole skeleton must be under animation again.
            Assert.All(bones, body => Assert.True(body.IsKinematic));
            Assert.Empty(model.GetComponentsInChildren<CharacterJoint>(true));
            Assert.False(death.ragdollRunning);
            Assert.Null(death.lowerPart);
            // The lower half goes back to its pool; left in the scene, it would lie beside a
            // raider that stands whole.
            Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatusScenely(halves[life]));
            Assert.Equal(vertices, ((SkinnedMeshRenderer)view.skin!).SharedMesh!.VertexCount);
            Assert.True(view.anim!.Enabled);
        }
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_number_of_the_sample_s_widget_shows_over_its_unit()
    {
        Preload("UI/");
        var widget = GoTools.AddChild(hub!.SceneObject, "UI/HUDText", false)!.GetComponent<HUDText>()!;

        widget.Add(-30, Color.Red);

        // The number is looked for among the labels beside m_Label, active ones alone. Single
        // demands exactly one, so a number shown twice fails too.
        var label = widget.m_Label!.Transform.Parent!.GetComponentsInChildren<UILabel>(false).Single(l => l.text == "-30");
        Assert.True(label.SceneObject.ActiveInHierarchy);
        // An active label can still be culled and so not drawn, which is why this is asked
        // separately.
        Assert.False(label.Cull);
    }

    [Fact]
    public void A_missing_model_is_an_error_a_missing_motion_a_warning_and_the_unit_goes_on()
    {
        Unit<Player>(1, 2, new Vector(10, 0, 10));
        Dressed<HumanView>(StageCtrl.P!, "Player", "Hero");
        var pet = Unit<Pet>(5, 2, new Vector(11, 0, 10));
        var view = (EntityView)Creator.CreateView(hub!.SceneObject, -1, new L_OBJView { template = "Dog" }, pet, null);

        Creator.LoadObjView(view, "Nobody");
        // A failed load gives the test nothing to wait for, so a fixed number of frames is allowed
        // for the error to be logged.
        Step(5);
        Assert.False(view.IsLoaded());
        // Case is ignored because the log may spell the asset's path differently from the name
        // asked for.
        Assert.Contains(Lines(LogLevel.Error), line => line.Contains("nobody", StringComparison.OrdinalIgnoreCase));

        // The unit is still there to be given a model and to act; an action whose motion its controller lacks plays none.
        Creator.LoadObjView(view, "Dog");
        StepUntil(() => view.IsLoaded(), "the dog");
        // The state before the action is the measure: with no motion to play, the animator must
        // still be in it afterwards.
        var state = view.anim!.GetCurrentAnimatorStateInfo(0).FullPathHash;
        var dance = new CFG_Skill(4243, "dance", ACTType.SKILL, 0,
            new CFG_Action.FormAct { mode = ACTMode.NONE, oper = ACTOper.OneShot, post = 5, maxRange = 5 },
            new CFG_Skill.FormSkill { SubIds = [], acts = ["dance"] },
            new CFG_Skill.FormTarget { tarSet = 4, tarType = TARType.Unit, Target = new CFG_Target(RangeType.Single, 4, 1, TARFilter.Nearest, [0]) }, null)
        { motion = "dance" };
        // The action is started on the view directly with a skill built here, whose motion, dance,
        // the dog's controller does not have.
        view.OnActionStart(pet.NewTimer(pet, null, 10, 0, 0).SetParam(dance));
        Step(3);

        Assert.Contains(Lines(LogLevel.Warning), line => line.Contains("dance", StringComparison.Ordinal));
        Assert.Equal(state, view.anim.GetCurrentAnimatorStateInfo(0).FullPathHash);
        // The error for the missing model is expected and filtered out by its name; any other
        // error still fails the test.
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error && !m.Text.Contains("nobody", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_shared_tables_rings_line_and_effects_load_as_the_battle_asks_for_them()
    {
        Preload("FX/Common/", "Shared/FX/", "FX/Battle/");

        foreach (var curve in new[] { "Hud Number Alpha", "Hud Number Scale", "Hud Text Scale" })
            Assert.NotNull(StageView.curveL!.GetCurve(curve));
        // A number's alpha must be down to 0 at time 1, or it would vanish abruptly instead of
        // fading out.
        Assert.Equal(0f, StageView.curveL!.GetCurve("Hud Number Alpha")!.Evaluate(1f), 3);
        var human = Assert.IsType<Material>(Creator.objL!.Get("HumanMat", true));
        Assert.Equal("Character/Toon Outline", human.Shader!.Name);
        // The shared material must come without a main texture, as the picture is supplied by the
        // material of each body.
        Assert.Null(human.GetTexture(ShaderIDs.MainTex));
        Assert.IsType<Shader>(Creator.objL.Get("Character/Toon", true));
        Assert.NotNull(AssetsMgr.A!.Load<Material>("Shared/FX/LockedLine"));

        foreach (var name in new[] { "SelfAura", "LockAura", "TarAura", "FocusAura" })
        {
            var ring = ObjCtrl.CreateFootAura(name)!;
            ObjCtrl.InitFootAura(ring, 1.5f, Color.White);
            // The size given to InitFootAura must reach the projector unchanged, since that is
            // what determines how large the ring is drawn.
            Assert.Equal(1.5f, ring.SceneObject.GetComponentInChildren<Projector>()!.OrthographicSize);
        }
        foreach (var name in new[] { "Hit", "Muzzle", "Blood", "Death", "Pickup", "Dust" })
        {
            var fx = GoTools.AddChild(hub!.SceneObject, $"FX/Battle/{name}", true)!;
            Assert.NotNull(fx.GetComponent<FX.FxCtrl>());
            Assert.NotNull(fx.GetComponent<FX.IFxAnchor>());
            // No frame passes between creation and this check, so the effect has to play as soon
            // as it is added.
            Assert.True(fx.GetComponent<ParticleSystem>()!.IsPlaying, name);
        }

        var day = GoTools.AddChild(hub!.SceneObject, "Game/DayNight", false)!.GetComponent<DayNightView>()!;
        // Nothing is read back from the view; the call is covered by the check for logged errors
        // below.
        day.SetFixTime(0);
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_reed_bed_of_the_sample_burns_ring_by_ring_with_fire_while_its_other_reeds_still_show()
    {
        Preload("Models/Env/", "FX/Burn/");
        // The battle scene's hub holds the root of free-standing effects.
        FX.FxTool.FxRoot = new SceneObject("FXROOT").Transform;
        var layout = new SceneObject("layout");
        // The layout stays inactive until the stage size, the outline and the asset path are set,
        // so that neither component starts up half filled.
        layout.SetActive(false);
        var edit = layout.AddComponent<StageEdit>();
        edit.start = new SceneObject("start").Transform;
        edit.size = new Vector2(10f, 10f);
        var bed = new SceneObject("reeds").AddComponent<ReedEdit>();
        bed.Transform.SetParent(layout.Transform, false);
        // The outline is a square of 6 by 6 with its first corner at the origin.
        bed.points = [new(0f, 0f, 0f), new(6f, 0f, 0f), new(6f, 0f, 6f), new(0f, 0f, 6f)];
        bed.assetPath = "Models/Env/Reeds";
        layout.SetActive(true);
        bed.LoadView();
        StepUntil(() => bed.hasLoaded, "the reeds");
        var reed = new ReedObj();
        // The unit stands at the world origin, the corner of the bed from which the rings are
        // counted.
        reed.InitBase(stage, new BaseData { id = 90, pos = StageView.World2Local(Vector3.Zero) }, ObjData.Empty, true);
        bed.Subscribe(reed);
        var camera = new SceneObject("look").AddComponent<Camera>();
        // The camera looks from above at the middle of the square, (3, 0, 3), so that a reed
        // missing from the draw list is hidden and not merely out of view.
        camera.Transform.Position = new Vector3(3f, 12f, -6f);
        camera.Transform.LookAt(new Vector3(3f, 0f, 3f));
        int Drawn()
        {
            // A new list is built on each call and the indices of what is drawn under the bed are
            // added up. The sum also falls when reeds vanish from within a shared mesh, which a
            // count of draws would miss.
            var list = new DrawList();
            list.Build(camera);
            var indices = 0;
            for (var i = 0; i < list.Count; i++)
                if (list[i].Renderer.Transform.IsChildOf(bed.Transform))
                    indices += list[i].Mesh.GetIndexCount(list[i].SubMesh);
            return indices;
        }
        var whole = Drawn();
        Assert.True(whole > 0);

        // Unloading the view is what sets the bed on fire: the reeds are not removed at once but
        // burn away over the frames that follow.
        bed.UnloadView();
        Step(15);
        // The flames hang under the effect root and not under the bed, so Drawn does not count
        // them.
        var flames = FX.FxTool.FxRoot!.GetComponentsInChildren<ParticleSystem>().Where(p => p.SceneObject.Name == "burn_reed_dead").ToList();
        Assert.NotEmpty(flames);
        Assert.All(flames, flame => Assert.True(flame.IsPlaying));
        // The first ring, within a metre of the corner, is hidden after its second of fire; the rest still stands.
        Step(25);
        var left = Drawn();
        // At least one index and fewer than all: something has gone, and something still stands.
        Assert.InRange(left, 1, whole - 1);
        // The opposite corner is about 8.5 away, the square root of 36 + 36, so the fire needs far
        // longer to reach the last reeds than to take the first ring.
        Step(30 * 12);
        Assert.Equal(0, Drawn());
        Assert.DoesNotContain(logged, m => m.Level >= LogLevel.Error);
    }

    private Entity Thing(int id)
    {
        // The entity is initialised in two steps, identity and place first, then size and facing,
        // and joins the battle once both are done.
        var thing = new Entity();
        thing.InitBase(stage, new BaseData { id = id, dat = id, camp = 1, pos = new Vector(11, 0, 11) }, ObjData.Empty, true);
        thing.InitEntity(new EntityData { size = new Vector(1, 1, 1), forward = Vector.forward }, -1);
        ctrl.JoinObj(thing);
        return thing;
    }

    // The view of a dressed human as the scripts describe it, once its parts have been combined.
    private T Dressed<T>(IObj obj, string template, string figure)
        where T : EntityView
    {
        // Waits for the parts that Dressing leaves under way, so callers get a view with its skin
        // in place.
        var view = Dressing<T>(obj, template, figure);
        StepUntil(() => view.IsLoaded(), $"the dresses of {template}");
        return view;
    }

    // The same view as soon as it is made, with the loads of its parts under way.
    private T Dressing<T>(IObj obj, string template, string figure)
        where T : EntityView
    {
        var L = Lua;
        // The depth of the Lua stack is noted so that the table returned by the script can be
        // taken off again; left there, it would pile up with each view made.
        var top = LuaExt.GetTop(L);
        // With two dollar signs, double braces mark the inserted values and single braces reach
        // Lua as they are.
        LuaScriptMgr.Instance!.Env.DoString($$"""
            return { template = "{{template}}", model = { skin = "{{figure}}", dress = 15,
                     Dresses = { "Head/{{figure}}/{{figure}}_Head", "Body/{{figure}}/{{figure}}_Body", "Legs/{{figure}}/{{figure}}_Legs" } } }
            """);
        var data = new L_OBJView();
        data.InitFromLua(L, -1);
        LuaExt.SetTop(L, top);
        // IsType accepts exactly T and no subclass, so the caller must name the very type the
        // template's view has.
        return Assert.IsType<T>(Creator.CreateView(hub!.SceneObject, -1, data, obj, null));
    }

    private static string PathBelow(Transform root, Transform node)
    {
        // Climbs from the node to the root and puts each name in front, so a thigh under the hips
        // gives Hips/Thigh_L and the root itself an empty path. The node must lie below the root,
        // or the climb runs past the top and fails.
        var names = new List<string>();
        for (var at = node; at != root; at = at.Parent!)
            names.Insert(0, at.SceneObject.Name);
        return string.Join('/', names);
    }

    private static int PartVertices(string figure)
    {
        // The count comes from the source models that lie beside the packed output and not from
        // the bundles, so it can expose a loss in packing as well as in combining. It takes the
        // first mesh of each part.
        var count = 0;
        foreach (var part in Figures.Parts.Keys)
            count += ModelImporter.Import(Path.Combine(Packed, "..", "content", "bundles", part, figure, $"{figure}_{part}.glb")).Meshes[0].VertexCount;
        return count;
    }
}
