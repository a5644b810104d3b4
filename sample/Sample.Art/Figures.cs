/*
 * Builds people and a dog out of boxes, as models with a skeleton, a skinned mesh and animation
 * clips. Joints and boxes are both placed in model space at rest, and the builder's current bone
 * decides which joint a box follows. Adding the rig to a model yields the node indices that the
 * prop points and clips need, so that step comes before them. A clip is a function from seconds to
 * a Pose, put together from the small wave, easing and stance helpers. Human, Breakable and
 * Skeleton draw on the same rig, props and clip list, which keeps their joint names and rest
 * places equal.
 */
using System.Numerics;

namespace Sample.Art;

/// <summary>The clothes of a figure: the colours of its parts and what it wears on its head.</summary>
public sealed record Outfit(Vector4 Shirt, Vector4 Sleeve, Vector4 Trousers, Vector4 Boots, Vector4 Belt, Vector4 Hair,
    Vector4 Accent, bool Hood, float Build = 1f);

/// <summary>
/// The figures: people (the player and the raiders) and the dog share the way they are made, a skeleton with faceted
/// limbs, each part bound wholly to one bone, and clips for resting, walking, fighting and falling. glTF faces +z; the
/// figure's left is +x.
/// </summary>
public static class Figures
{
    public static readonly Outfit Hero = new(Palette.Teal, Palette.TealDark, Palette.Sand, Palette.Leather, Palette.LeatherDark,
        Palette.Hair, Palette.Orange, Hood: false);

    /// <summary>
    /// The hood selects other boxes in HumanMesh, where Hair and Accent are then not read; the two
    /// colours given for them here do not show on the mesh.
    /// </summary>
    public static readonly Outfit Raider = new(Palette.Crimson, Palette.CrimsonDark, Palette.Slate, Palette.Charcoal, Palette.Black,
        Palette.Charcoal, Palette.Gold, Hood: true, Build: 1.06f);

    /// <summary>
    /// Positions are absolute, not relative to the parent: the spine is at height 1.08, which is
    /// 0.13 above the hips. The names are used as strings by Parts, the poses and the controller's
    /// mask path "Hips/Spine", so a rename has to reach those too.
    /// </summary>
    private static Rig HumanRig()
    {
        var rig = new Rig();
        rig.Joint("Hips", null, new(0, 0.95f, 0));
        rig.Joint("Spine", "Hips", new(0, 1.08f, 0));
        rig.Joint("Chest", "Spine", new(0, 1.28f, 0));
        rig.Joint("Neck", "Chest", new(0, 1.52f, 0));
        rig.Joint("Head", "Neck", new(0, 1.60f, 0));
        // The sign mirrors one set of numbers: the left upper arm rests at x 0.23 and the right at
        // -0.23.
        foreach (var (side, x) in (ReadOnlySpan<(string, float)>)[("L", 1f), ("R", -1f)])
        {
            rig.Joint($"UpperArm_{side}", "Chest", new(0.23f * x, 1.46f, 0));
            rig.Joint($"LowerArm_{side}", $"UpperArm_{side}", new(0.25f * x, 1.18f, 0));
            rig.Joint($"Hand_{side}", $"LowerArm_{side}", new(0.26f * x, 0.93f, 0));
            rig.Joint($"Thigh_{side}", "Hips", new(0.10f * x, 0.90f, 0));
            rig.Joint($"Shin_{side}", $"Thigh_{side}", new(0.105f * x, 0.50f, 0));
            rig.Joint($"Foot_{side}", $"Shin_{side}", new(0.11f * x, 0.09f, 0));
        }
        return rig;
    }

    /// <summary>The parts a person is dressed in, each its own model over the same skeleton, by the bones they follow.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Parts = new Dictionary<string, string[]>
    {
        ["Head"] = ["Neck", "Head"],
        ["Body"] = ["Hips", "Spine", "Chest", "UpperArm_L", "LowerArm_L", "Hand_L", "UpperArm_R", "LowerArm_R", "Hand_R"],
        ["Legs"] = ["Thigh_L", "Shin_L", "Foot_L", "Thigh_R", "Shin_R", "Foot_R"],
    };

    /// <summary>
    /// A person in <paramref name="outfit"/>, with the props points "Prop_L" and "Prop_R" in the hands and every clip.
    /// With a <paramref name="part"/> of <see cref="Parts"/>, only that part's faces, the skeleton and no clips: the
    /// pieces that a dressed figure is combined from.
    /// </summary>
    public static Model Human(string name, Outfit outfit, string? part = null)
    {
        var rig = HumanRig();
        var mesh = HumanMesh(rig, outfit);
        // Cutting by bone gives clean parts because a box belongs wholly to one bone. A part name
        // that is not a key of Parts throws here.
        if (part is not null)
            mesh = mesh.Only(Parts[part].Select(rig.IndexOf).ToHashSet());
        var model = new Model();
        var material = model.AddMaterial(new ModelMaterial($"{name}Mat", Vector4.One));
        // A whole figure's mesh node is called "Body", the same as the node of the body part
        // alone.
        var meshName = part is null ? "Body" : part;
        var body = model.AddNode(new ModelNode(meshName) { Mesh = model.AddMesh($"{name}{meshName}", mesh, material) });
        var (skin, nodes) = rig.AddTo(model);
        model.Skins.Add(skin);
        // The skin is set after the node is made because it comes out of adding the rig. It is the
        // first skin of a new model, hence index 0.
        model.Nodes[body].Skin = 0;
        AddProps(model, rig, nodes);
        if (part is null)
        {
            foreach (var (clip, length, pose) in HumanClips())
                model.Animations.Add(rig.Clip(clip, length, nodes, pose));
        }
        return model;
    }

    /// <summary>
    /// A person whose body can come apart: the skeleton, each part of <see cref="Parts"/> as a skinned node of its own
    /// (the body is combined from them), and for each part a loose piece "Piece_{part}" with the point "Anchor" for its
    /// effect, which flies off when that part breaks away.
    /// </summary>
    public static Model Breakable(string name, Outfit outfit)
    {
        var rig = HumanRig();
        var mesh = HumanMesh(rig, outfit);
        var model = new Model();
        var material = model.AddMaterial(new ModelMaterial($"{name}Mat", Vector4.One));
        var (skin, nodes) = rig.AddTo(model);
        model.Skins.Add(skin);
        foreach (var (part, bones) in Parts)
        {
            var node = model.AddNode(new ModelNode(part) { Mesh = model.AddMesh($"{name}{part}", mesh.Only(bones.Select(rig.IndexOf).ToHashSet()), material) });
            model.Nodes[node].Skin = 0;
        }
        foreach (var (part, bones) in Parts)
        {
            // The part is cut a second time because the piece's positions are rewritten below,
            // while the skinned node needs them in model space.
            var piece = mesh.Only(bones.Select(rig.IndexOf).ToHashSet());
            // A loose piece follows its own node and not the skeleton, so it can move away from
            // the body.
            piece.Skinned = false;
            // The mean of the vertices, not the middle of the volume. The divisor is at least 1,
            // so a piece without vertices gets the origin instead of a division by zero.
            var centre = piece.Positions.Aggregate(Vector3.Zero, (sum, p) => sum + p) / Math.Max(1, piece.Positions.Count);
            // What is taken from the vertices is given back as the node's translation, so the
            // piece rests where the body part does but turns about its own middle. With a centre
            // at height 1.5, a vertex at 1.7 is stored as 0.2.
            for (var i = 0; i < piece.Positions.Count; i++)
                piece.Positions[i] -= centre;
            var node = model.AddNode(new ModelNode($"Piece_{part}") { Translation = centre, Mesh = model.AddMesh($"{name}Piece{part}", piece, material) });
            // Without a translation the anchor sits at the piece's centre. The name recurs under
            // each piece, so it has to be looked up below its parent.
            model.AddNode(new ModelNode("Anchor"), node);
        }
        AddProps(model, rig, nodes);
        foreach (var (clip, length, pose) in HumanClips())
            model.Animations.Add(rig.Clip(clip, length, nodes, pose));
        return model;
    }

    /// <summary>
    /// The translation is relative to the hand joint, which rests at height 0.93, so at rest a prop
    /// point is at 0.86, close to the middle of the hand's box. The node array is indexed by joint,
    /// hence the lookup through the rig.
    /// </summary>
    private static void AddProps(Model model, Rig rig, int[] nodes)
    {
        model.AddNode(new ModelNode("Prop_R") { Translation = new(0, -0.07f, 0.01f) }, nodes[rig.IndexOf("Hand_R")]);
        model.AddNode(new ModelNode("Prop_L") { Translation = new(0, -0.07f, 0.01f) }, nodes[rig.IndexOf("Hand_L")]);
    }

    private static MeshData HumanMesh(Rig rig, Outfit outfit)
    {
        var m = new MeshBuilder { Variation = 0.04f };
        // The bone stays set until the next call, so a box put in the wrong group would follow the
        // wrong joint and land in the wrong part.
        void On(string bone) => m.Bone = rig.IndexOf(bone);
        // Build widens the hips, torso and thigh tops along x and leaves the joints, head, arms
        // and depths alone, so the same clips fit both builds. The chest's 0.44 becomes about
        // 0.466 at 1.06.
        var w = outfit.Build;

        On("Hips");
        m.TaperedBox(new(0, 0.84f, 0), new(0.34f * w, 0.21f), new(0.32f * w, 0.2f), 0.2f, outfit.Trousers);
        m.Box(new(0, 1.03f, 0), new(0.35f * w, 0.07f, 0.23f), outfit.Belt);
        m.Box(new(0, 1.03f, 0.118f), new(0.07f, 0.05f, 0.01f), Palette.Gold);
        On("Spine");
        m.TaperedBox(new(0, 1.06f, 0), new(0.32f * w, 0.2f), new(0.36f * w, 0.22f), 0.24f, outfit.Shirt);
        On("Chest");
        m.TaperedBox(new(0, 1.28f, 0), new(0.36f * w, 0.22f), new(0.44f * w, 0.24f), 0.2f, outfit.Shirt);
        m.TaperedBox(new(0, 1.48f, 0), new(0.44f * w, 0.24f), new(0.3f * w, 0.2f), 0.06f, outfit.Shirt);
        if (outfit.Hood)
        {
            m.TaperedBox(new(0, 1.46f, -0.13f), new(0.3f, 0.06f), new(0.26f, 0.05f), 0.12f, outfit.Sleeve);
        }
        else
        {
            // A scarf, and a pack on the back.
            m.TaperedBox(new(0, 1.47f, 0), new(0.26f, 0.22f), new(0.2f, 0.18f), 0.08f, outfit.Accent);
            m.Box(new(0, 1.3f, -0.17f), new(0.26f, 0.3f, 0.1f), Palette.Leather);
            m.Box(new(0, 1.44f, -0.17f), new(0.28f, 0.05f, 0.12f), Palette.LeatherDark);
        }
        On("Neck");
        m.Box(new(0, 1.57f, 0), new(0.1f, 0.08f, 0.1f), Palette.Skin);
        On("Head");
        m.TaperedBox(new(0, 1.6f, 0), new(0.2f, 0.22f), new(0.24f, 0.24f), 0.26f, Palette.Skin);
        // The face of the head slopes from z 0.11 at the chin to 0.12 at the crown, about 0.115 at
        // eye height. A box 0.01 thick centred at 0.121 begins at 0.116, just in front of it; set
        // further back, the eyes would sink into the skin.
        m.Box(new(-0.055f, 1.74f, 0.121f), new(0.04f, 0.035f, 0.01f), Palette.Black);
        m.Box(new(0.055f, 1.74f, 0.121f), new(0.04f, 0.035f, 0.01f), Palette.Black);
        m.Box(new(0, 1.69f, 0.125f), new(0.04f, 0.05f, 0.03f), Palette.SkinDark);
        if (outfit.Hood)
        {
            m.TaperedBox(new(0, 1.7f, -0.015f), new(0.27f, 0.28f), new(0.2f, 0.22f), 0.2f, outfit.Sleeve);
            m.Box(new(0, 1.655f, 0.122f), new(0.2f, 0.07f, 0.02f), Palette.Black);
        }
        else
        {
            m.TaperedBox(new(0, 1.8f, -0.01f), new(0.26f, 0.26f), new(0.2f, 0.18f), 0.09f, outfit.Hair);
            m.Box(new(0, 1.74f, -0.115f), new(0.25f, 0.14f, 0.04f), outfit.Hair);
        }
        foreach (var (side, x) in (ReadOnlySpan<(string, float)>)[("L", 1f), ("R", -1f)])
        {
            On($"UpperArm_{side}");
            m.TaperedBox(new(0.24f * x, 1.17f, 0), new(0.1f, 0.1f), new(0.13f, 0.13f), 0.32f, outfit.Shirt);
            On($"LowerArm_{side}");
            m.TaperedBox(new(0.255f * x, 0.95f, 0), new(0.08f, 0.08f), new(0.1f, 0.1f), 0.24f, outfit.Sleeve);
            On($"Hand_{side}");
            m.Box(new(0.26f * x, 0.87f, 0.01f), new(0.08f, 0.11f, 0.09f), Palette.Skin);
            On($"Thigh_{side}");
            m.TaperedBox(new(0.105f * x, 0.5f, 0), new(0.13f, 0.14f), new(0.16f * w, 0.17f), 0.42f, outfit.Trousers);
            On($"Shin_{side}");
            m.TaperedBox(new(0.11f * x, 0.12f, 0), new(0.11f, 0.12f), new(0.13f, 0.14f), 0.4f, outfit.Trousers);
            // The boot's shaft belongs to the shin and its sole to the foot, so the boot bends at
            // the ankle. The shaft is wider than the trouser leg it covers.
            m.TaperedBox(new(0.11f * x, 0.1f, 0), new(0.13f, 0.14f), new(0.13f, 0.14f), 0.14f, outfit.Boots);
            On($"Foot_{side}");
            m.TaperedBox(new(0.11f * x, 0, 0.04f), new(0.13f, 0.24f), new(0.12f, 0.2f), 0.1f, outfit.Boots);
        }

        return m.Build(skinned: true);
    }

    /// <summary>
    /// The skeleton that dressed figures are combined onto: the joints, the prop points and every clip, without a mesh.
    /// Its joints have the same names and rest places as the parts', so the parts' bones are found on it by name.
    /// </summary>
    public static Model Skeleton()
    {
        var rig = HumanRig();
        var model = new Model();
        // The skin is dropped because there is no mesh here to bind to it.
        var (_, nodes) = rig.AddTo(model);
        AddProps(model, rig, nodes);
        foreach (var (clip, length, pose) in HumanClips())
            model.Animations.Add(rig.Clip(clip, length, nodes, pose));
        return model;
    }

    /// <summary>
    /// A sine from -1 to 1 whose phase is a fraction of the period, not an angle: a phase of 0.25
    /// turns it into a cosine, which is 1 at time 0. A clip loops without a jump when its waves
    /// return to their starting value at its end.
    /// </summary>
    private static float Wave(float t, float period, float phase = 0) => MathF.Sin(((t / period) + phase) * MathF.Tau);

    /// <summary>
    /// Smoothstep, held at 0 before its range and at 1 after it: 0.25 gives 0.156 and 0.5 gives
    /// 0.5. Callers rely on the clamping to start a phase late, by passing a negative value, and to
    /// hold a finished one.
    /// </summary>
    private static float Ease(float x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - (2 * x));

    /// <summary>
    /// Angles are in degrees, and the sides take opposite signs about z to mirror each other. Turn
    /// changes the pose it is called on as well as returning it, so callers can chain it or ignore
    /// the result.
    /// </summary>
    private static Pose Arms(Pose p, float down = 6) => p.Turn("UpperArm_L", 0, 0, down).Turn("UpperArm_R", 0, 0, -down);

    /// <summary>
    /// One period is two steps. At a quarter of it the left thigh is furthest forward and the body
    /// lowest, and at three quarters the right; the step times in Controllers.GaitSteps are these
    /// moments, such as 0.16 and 0.48 for the run of 0.64 seconds. A changed period or sign here
    /// needs those times changed with it.
    /// </summary>
    private static Pose Stride(float t, float period, float legs, float knees, float arms, float bob, float lean)
    {
        var s = Wave(t, period);
        var c = Wave(t, period, 0.25f);
        // The absolute value makes the body rise twice a period, once a step, and half the bob is
        // taken off to centre it: a bob of 0.04 moves it between -0.02 and 0.02.
        var p = Arms(new Pose { RootShift = new(0, (MathF.Abs(c) * bob) - (bob / 2), 0) });
        p.Turn("Spine", lean).Turn("Chest", lean / 2, s * 4);
        p.Turn("Thigh_L", -s * legs).Turn("Thigh_R", s * legs);
        // A knee bends while its own leg swings forward and keeps 4 degrees otherwise, so the leg
        // is never quite straight.
        p.Turn("Shin_L", MathF.Max(0, c) * knees + 4).Turn("Shin_R", MathF.Max(0, -c) * knees + 4);
        p.Turn("Foot_L", -s * 8).Turn("Foot_R", s * 8);
        p.Turn("UpperArm_L", s * arms).Turn("UpperArm_R", -s * arms);
        p.Turn("LowerArm_L", -12 - (MathF.Max(0, s) * 20)).Turn("LowerArm_R", -12 - (MathF.Max(0, -s) * 20));
        return p;
    }

    /// <summary>
    /// A recoil of 0 is the steady aim and 1 the full kick, which lifts the right upper arm from
    /// -84 to -92 degrees. The head turns back by the chest's 12 degrees so that it still faces
    /// forward.
    /// </summary>
    private static Pose Aiming(float recoil = 0)
    {
        var p = new Pose();
        p.Turn("Chest", -recoil * 4, 12).Turn("Head", 0, -12);
        p.Turn("UpperArm_R", -84 - (recoil * 8), 0, 8).Turn("LowerArm_R", -6 + (recoil * 10));
        p.Turn("UpperArm_L", -70, -30, -20).Turn("LowerArm_L", -40);
        p.Turn("Thigh_L", -10).Turn("Thigh_R", 8).Turn("Shin_L", 8).Turn("Shin_R", 6);
        return p;
    }

    /// <summary>
    /// The pose goes from rest to lying as k goes from 0 to 1 and then holds, so a clip longer than
    /// the given length ends lying still. The root has to sink as the hips turn, or the body would
    /// lie in the air: in the backward fall the hips go from 0.95 to 0.17.
    /// </summary>
    private static Pose Fall(float t, float length, int kind)
    {
        var k = Ease(t / length);
        var p = new Pose();
        switch (kind)
        {
            case 0: // backward
                p.RootShift = new(0, -0.78f * k, -0.45f * k);
                p.Turn("Hips", -84 * k).Turn("Head", 20 * k).Turn("Thigh_L", -20 * k).Turn("Thigh_R", -35 * k);
                p.Turn("Shin_L", 30 * k).Turn("Shin_R", 15 * k).Turn("UpperArm_L", -40 * k, 0, 60 * k).Turn("UpperArm_R", -20 * k, 0, -75 * k);
                break;
            case 1: // forward
                p.RootShift = new(0, -0.8f * k, 0.5f * k);
                p.Turn("Hips", 86 * k).Turn("Head", -30 * k, 40 * k).Turn("Thigh_L", 10 * k).Turn("Thigh_R", -5 * k);
                p.Turn("UpperArm_L", -150 * k, 0, 20 * k).Turn("UpperArm_R", -60 * k, 0, -40 * k).Turn("LowerArm_R", -60 * k);
                break;
            case 2: // sideways
                p.RootShift = new(0.4f * k, -0.8f * k, 0);
                p.Turn("Hips", 0, 20 * k, 84 * k).Turn("Head", 0, 0, -20 * k).Turn("Thigh_R", -40 * k).Turn("Shin_R", 60 * k);
                p.Turn("UpperArm_L", 0, 0, 20 * k).Turn("UpperArm_R", -80 * k, 0, -30 * k);
                break;
            default: // knees first
                // The fall has two halves: a drops the body to its knees and b then tips it
                // forward. Halfway, a is 1 and b is 0, with the root 0.45 down; at the end the
                // root is 0.8 down and the thighs' -90 has been eased by 60.
                var a = Ease(t / (length * 0.5f));
                var b = Ease((t - (length * 0.5f)) / (length * 0.5f));
                p.RootShift = new(0, (-0.45f * a) - (0.35f * b), 0.3f * b);
                p.Turn("Thigh_L", -90 * a).Turn("Thigh_R", -90 * a).Turn("Shin_L", 150 * a).Turn("Shin_R", 150 * a);
                p.Turn("Hips", 70 * b).Turn("Thigh_L", 60 * b).Turn("Thigh_R", 60 * b).Turn("Head", -20 * b);
                p.Turn("UpperArm_L", -30 * a, 0, 10 * a).Turn("UpperArm_R", -30 * a, 0, -10 * a);
                break;
        }
        return p;
    }

    /// <summary>
    /// The controllers ask for these clips by name as motions, so a renamed clip has to be renamed
    /// there too. The gaits pass their own length as the period, which makes the last pose meet the
    /// first.
    /// </summary>
    private static IEnumerable<(string Name, float Length, Func<float, Pose> Pose)> HumanClips()
    {
        // The head's sideways wave has twice the clip's length, so one pass holds half of it: the
        // head turns to one side and is back at 0 at the end.
        yield return ("idle", 2.4f, t => Arms(new Pose { RootShift = new(0, Wave(t, 2.4f) * 0.008f, 0) })
            .Turn("Chest", Wave(t, 2.4f) * 2).Turn("Head", Wave(t, 2.4f, 0.2f) * 2, Wave(t, 4.8f) * 6)
            .Turn("LowerArm_L", -8 - (Wave(t, 2.4f) * 3)).Turn("LowerArm_R", -8 - (Wave(t, 2.4f) * 3)));
        yield return ("walk", 1.0f, t => Stride(t, 1.0f, 26, 40, 22, 0.04f, 3));
        yield return ("run", 0.64f, t => Stride(t, 0.64f, 42, 75, 45, 0.08f, 12));
        yield return ("sneak", 1.4f, t =>
        {
            var p = Stride(t, 1.4f, 20, 30, 10, 0.02f, 22);
            p.RootShift += new Vector3(0, -0.22f, 0);
            // The crouch is laid over the stride. Its turns of -35, 55 and -20 degrees add up to 0
            // down the leg, so it does not tilt the feet.
            return p.Turn("Thigh_L", -35).Turn("Thigh_R", -35).Turn("Shin_L", 55).Turn("Shin_R", 55).Turn("Foot_L", -20).Turn("Foot_R", -20);
        }
        );
        yield return ("swing", 0.7f, t =>
        {
            // Wind up over the right shoulder, then cut across and down.
            var up = Ease(t / 0.25f);
            // The three phases run from 0 to 0.25, 0.25 to 0.45 and 0.5 to 0.7 seconds. Their
            // weights cancel at the end: the arm's raise goes to -150, then -40, then 0, so the
            // swing finishes in the stance it started from. Changing one weight means balancing
            // the others.
            var cut = Ease((t - 0.25f) / 0.2f);
            var back = Ease((t - 0.5f) / 0.2f);
            var p = Arms(new Pose());
            var raise = (-150 * up) + (110 * cut) + (40 * back);
            p.Turn("UpperArm_R", raise, 0, (-25 * up) + (45 * cut) - (20 * back)).Turn("LowerArm_R", (-40 * up) + (30 * cut) + (10 * back));
            p.Turn("Chest", 10 * cut * (1 - back), (-25 * up) + (55 * cut) - (30 * back));
            p.Turn("Thigh_L", -20 * cut * (1 - back)).Turn("Thigh_R", 15 * cut * (1 - back)).Turn("Shin_L", 12 * cut * (1 - back));
            return p;
        }
        );
        yield return ("aim", 1.0f, t => Aiming(Wave(t, 1.0f) * 0.05f));
        // The kick is full at once, fades evenly until 0.25 seconds and leaves the steady aim for
        // the last tenth.
        yield return ("shoot", 0.35f, t => Aiming(MathF.Max(0, 1 - (t / 0.25f))));
        yield return ("reload", 1.2f, t =>
        {
            // Half a sine: 0 at both ends and 1 at 0.6 seconds, so the reload leaves the aiming
            // stance and returns to it.
            var k = MathF.Sin(MathF.PI * Math.Clamp(t / 1.2f, 0, 1));
            return Aiming().Turn("UpperArm_R", 40 * k).Turn("UpperArm_L", 40 * k, 20 * k).Turn("LowerArm_L", -50 * k).Turn("Head", 15 * k);
        }
        );
        yield return ("pick", 0.9f, t =>
        {
            var k = MathF.Sin(MathF.PI * Math.Clamp(t / 0.9f, 0, 1));
            var p = Arms(new Pose { RootShift = new(0, -0.35f * k, 0) });
            return p.Turn("Spine", 30 * k).Turn("Chest", 15 * k).Turn("Thigh_L", -70 * k).Turn("Thigh_R", -40 * k)
                .Turn("Shin_L", 100 * k).Turn("Shin_R", 70 * k).Turn("UpperArm_R", -60 * k).Turn("Foot_L", -25 * k);
        }
        );
        // A flinch that a player sees from the camera's height: the blow snaps the upper body back at once, the arms fly
        // up and out, and the body comes back over the rest of the half second.
        yield return ("hurt", 0.5f, t =>
        {
            // A quarter sine reaches 1 at 0.1 seconds, where the falling cosine also starts at 1,
            // so the branches join without a jump. It is down to 0.5 at 0.3 seconds and to 0 at
            // the end.
            var k = t < 0.1f ? MathF.Sin(MathF.PI / 2 * t / 0.1f) : 0.5f + (0.5f * MathF.Cos(MathF.PI * Math.Clamp((t - 0.1f) / 0.4f, 0, 1)));
            return Arms(new Pose()).Turn("Spine", -24 * k).Turn("Chest", -18 * k, 10 * k).Turn("Head", -30 * k)
                .Turn("UpperArm_L", -40 * k, 0, 50 * k).Turn("UpperArm_R", -40 * k, 0, -50 * k).Turn("LowerArm_L", -55 * k).Turn("LowerArm_R", -55 * k);
        }
        );
        // Seated at the wheel of the buggy: the hips come down to the seat, which is where a rider stands, the thighs
        // reach forward and the shins hang, the hands forward on the wheel; the body sways a little with the ground.
        yield return ("ride", 2.0f, t => new Pose { RootShift = new(0, -0.85f + (Wave(t, 2.0f) * 0.01f), 0) }
            .Turn("Thigh_L", -85).Turn("Thigh_R", -85).Turn("Shin_L", 80).Turn("Shin_R", 80).Turn("Foot_L", 5).Turn("Foot_R", 5)
            .Turn("Spine", 8).Turn("Head", -6, Wave(t, 2.0f, 0.3f) * 4)
            .Turn("UpperArm_L", -50, 0, 8).Turn("UpperArm_R", -50, 0, -8).Turn("LowerArm_L", -35).Turn("LowerArm_R", -35));
        yield return ("dead", 1.1f, t => Fall(t, 0.9f, 0));
        yield return ("dead1", 1.1f, t => Fall(t, 0.9f, 1));
        yield return ("dead2", 1.1f, t => Fall(t, 0.9f, 2));
        yield return ("dead3", 1.4f, t => Fall(t, 1.2f, 3));
    }

    /// <summary>The player's dog: four legs, a tail and a wagging head.</summary>
    public static Model Dog()
    {
        var rig = new Rig();
        rig.Joint("Body", null, new(0, 0.45f, -0.12f));
        rig.Joint("Chest", "Body", new(0, 0.47f, 0.16f));
        // The controller masks its hurt layer with the path "Body/Chest/Head", so these names and
        // their nesting have to stay in step with it.
        rig.Joint("Head", "Chest", new(0, 0.58f, 0.3f));
        rig.Joint("Tail", "Body", new(0, 0.55f, -0.34f));
        foreach (var (side, x) in (ReadOnlySpan<(string, float)>)[("L", 1f), ("R", -1f)])
        {
            rig.Joint($"FrontLeg_{side}", "Chest", new(0.09f * x, 0.38f, 0.2f));
            rig.Joint($"BackLeg_{side}", "Body", new(0.09f * x, 0.38f, -0.26f));
        }
        var m = new MeshBuilder { Variation = 0.05f };
        void On(string bone) => m.Bone = rig.IndexOf(bone);
        On("Body");
        m.TaperedBox(new(0, 0.34f, -0.15f), new(0.22f, 0.36f), new(0.24f, 0.38f), 0.2f, Palette.Fur);
        On("Chest");
        m.TaperedBox(new(0, 0.33f, 0.15f), new(0.24f, 0.26f), new(0.26f, 0.28f), 0.24f, Palette.Fur);
        m.Box(new(0, 0.38f, 0.27f), new(0.16f, 0.12f, 0.06f), Palette.FurLight);
        On("Head");
        m.TaperedBox(new(0, 0.52f, 0.34f), new(0.2f, 0.2f), new(0.18f, 0.18f), 0.17f, Palette.Fur);
        m.TaperedBox(new(0, 0.52f, 0.49f), new(0.11f, 0.14f), new(0.09f, 0.12f), 0.08f, Palette.FurLight);
        m.Box(new(0, 0.6f, 0.555f), new(0.05f, 0.04f, 0.03f), Palette.Black);
        m.Box(new(-0.05f, 0.64f, 0.431f), new(0.03f, 0.03f, 0.01f), Palette.Black);
        m.Box(new(0.05f, 0.64f, 0.431f), new(0.03f, 0.03f, 0.01f), Palette.Black);
        m.TaperedBox(new(-0.07f, 0.68f, 0.32f), new(0.06f, 0.05f), new(0.02f, 0.02f), 0.1f, Palette.Leather);
        m.TaperedBox(new(0.07f, 0.68f, 0.32f), new(0.06f, 0.05f), new(0.02f, 0.02f), 0.1f, Palette.Leather);
        m.Box(new(0, 0.5f, 0.3f), new(0.21f, 0.04f, 0.08f), Palette.Crimson);
        On("Tail");
        // Leans the upright tail box back by 0.6 radians, about 34 degrees, around the tail's own
        // joint so that its root stays on the body. The transform stays in force, so it is reset
        // before the legs are added.
        m.Transform = Matrix4x4.CreateRotationX(-0.6f, new(0, 0.55f, -0.34f));
        m.TaperedBox(new(0, 0.55f, -0.34f), new(0.06f, 0.06f), new(0.03f, 0.03f), 0.22f, Palette.Fur);
        m.Transform = Matrix4x4.Identity;
        foreach (var (side, x) in (ReadOnlySpan<(string, float)>)[("L", 1f), ("R", -1f)])
        {
            On($"FrontLeg_{side}");
            m.TaperedBox(new(0.09f * x, 0, 0.2f), new(0.07f, 0.08f), new(0.08f, 0.09f), 0.4f, Palette.Fur);
            m.Box(new(0.09f * x, 0.025f, 0.22f), new(0.08f, 0.05f, 0.1f), Palette.FurLight);
            On($"BackLeg_{side}");
            m.TaperedBox(new(0.09f * x, 0, -0.26f), new(0.07f, 0.08f), new(0.1f, 0.12f), 0.42f, Palette.Fur);
            m.Box(new(0.09f * x, 0.025f, -0.24f), new(0.08f, 0.05f, 0.1f), Palette.FurLight);
        }
        var model = new Model();
        var material = model.AddMaterial(new ModelMaterial("DogMat", Vector4.One));
        var body = model.AddNode(new ModelNode("Coat") { Mesh = model.AddMesh("DogBody", m.Build(skinned: true), material) });
        var (skin, nodes) = rig.AddTo(model);
        model.Skins.Add(skin);
        model.Nodes[body].Skin = 0;
        // A trot: diagonal legs swing together, front left with back right. The body rises from 0
        // to the full bob, not centred as in Stride, and the tail wags twice a period, which still
        // closes the loop.
        Pose Gait(float t, float period, float swing, float bob)
        {
            var s = Wave(t, period);
            return new Pose { RootShift = new(0, MathF.Abs(Wave(t, period, 0.25f)) * bob, 0) }
                .Turn("FrontLeg_L", -s * swing).Turn("BackLeg_R", -s * swing).Turn("FrontLeg_R", s * swing).Turn("BackLeg_L", s * swing)
                .Turn("Tail", 0, Wave(t, period / 2) * 25).Turn("Head", s * 4);
        }
        model.Animations.Add(rig.Clip("idle", 2f, nodes, t => new Pose { RootShift = new(0, Wave(t, 2f) * 0.006f, 0) }
            .Turn("Tail", 0, Wave(t, 0.5f) * 30).Turn("Head", Wave(t, 2f) * 3, Wave(t, 4f) * 10)));
        model.Animations.Add(rig.Clip("walk", 0.8f, nodes, t => Gait(t, 0.8f, 22, 0.02f)));
        model.Animations.Add(rig.Clip("run", 0.45f, nodes, t => Gait(t, 0.45f, 38, 0.05f).Turn("Body", Wave(t, 0.45f) * 5)));
        model.Animations.Add(rig.Clip("bite", 0.5f, nodes, t =>
        {
            // Half a sine again: the lunge is deepest at 0.25 seconds, 0.12 forward, and is taken
            // back fully by the end.
            var k = MathF.Sin(MathF.PI * Math.Clamp(t / 0.5f, 0, 1));
            return new Pose { RootShift = new(0, 0, 0.12f * k) }.Turn("Chest", 12 * k).Turn("Head", 20 * k).Turn("BackLeg_L", 15 * k).Turn("BackLeg_R", 15 * k);
        }));
        model.Animations.Add(rig.Clip("hurt", 0.4f, nodes, t => new Pose().Turn("Head", -20 * MathF.Sin(MathF.PI * Math.Clamp(t / 0.4f, 0, 1)))));
        model.Animations.Add(rig.Clip("dead", 1f, nodes, t =>
        {
            // The dog is down after 0.8 seconds and lies still for the rest. Its controller plays
            // this one clip for the base layer's death and for the three falls.
            var k = Ease(t / 0.8f);
            return new Pose { RootShift = new(0.05f * k, -0.3f * k, 0) }.Turn("Body", 0, 0, 80 * k).Turn("FrontLeg_L", -20 * k).Turn("BackLeg_L", 20 * k).Turn("Tail", 0, 0, -30 * k);
        }));
        return model;
    }
}
