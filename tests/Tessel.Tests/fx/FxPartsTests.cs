/*
 * Exercises the smaller parts an effect is built from: the anchors that pick a bone on a unit's
 * view, the sound effects that end with their clip, the missile parts, and the component that
 * returns its object to the pool after a time. Each test builds its objects in code and sets their
 * public fields before the first frame. Where copies are used, the source is switched off and then
 * instantiated. Step advances the frames, and the outcome is read from pool status or from the
 * component's own fields.
 */
using Battle.FX;
using FX;
using OstraEngine;

namespace Tessel.Tests.Fx;

/// <summary>Anchors, clip sounds, missile parts and auto-despawn.</summary>
public class FxPartsTests : FxTest
{
    /// <summary>
    /// The columns after the point are the expected bone name, whether the anchor is unavailable,
    /// and whether it faces forward. Weapon is the one point here that does not.
    /// </summary>
    [Theory]
    [InlineData(FXPoint.Foot, "Foot", false, true)]
    [InlineData(FXPoint.Head, "Head", false, true)]
    [InlineData(FXPoint.Weapon, "Weapon", false, false)]
    [InlineData(FXPoint.Hit, "CasterWeapon", false, true)]
    [InlineData(FXPoint.Screen, null, false, true)]
    public void A_point_anchor_names_its_bone_and_refuses_only_a_missing_weapon(FXPoint point, string? bone, bool unavailable, bool forward)
    {
        var caster = Unit(1, 0f);
        // Renaming the caster's fire point tells the two armed units apart: the Hit row must end
        // on the caster's weapon, while the Weapon row must end on the holder's, which keeps the
        // name Weapon.
        ViewOf(caster).firePoint!.SceneObject.Name = "CasterWeapon";
        var holder = Unit(2, 3f);
        var anchor = new SceneObject("A").AddComponent<FxBoneType>();
        anchor.point = point;

        var got = anchor.GetAnchor(ViewOf(caster), ViewOf(holder));

        Assert.Equal(bone, got.anchor?.SceneObject.Name);
        Assert.Equal(unavailable, got.unavailable);
        Assert.Equal(forward, got.forward);
        // The Screen row has no bone because nothing in this scene is tagged FXCamera, yet its
        // result still counts as an anchor: the bone may be null while IsNull is false.
        Assert.False(got.IsNull());
    }

    [Fact]
    public void Missing_bones_refuse_a_weapon_or_hit_anchor_and_a_screen_anchor_finds_the_effect_camera()
    {
        var unarmed = Unit(1, 0f, withWeapon: false);
        var anchor = new SceneObject("A").AddComponent<FxBoneType>();

        anchor.point = FXPoint.Weapon;
        Assert.True(anchor.GetAnchor(null, ViewOf(unarmed)).unavailable);
        // Hit took the caster's weapon in the theory above. Here there is no caster and the holder
        // is unarmed, so neither view can supply one and the anchor is refused.
        anchor.point = FXPoint.Hit;
        Assert.True(anchor.GetAnchor(null, ViewOf(unarmed)).unavailable);

        var camera = new SceneObject("Cam") { Tag = "FXCamera" };
        anchor.point = FXPoint.Screen;
        Assert.Same(camera.Transform, anchor.GetAnchor(null, null).anchor);
        // An object without any anchor component, asked for with no views at all, still has to
        // yield a usable result.
        Assert.False(FxTool.GetFxAnchor(null, null, new SceneObject("Bare")).IsNull());
    }

    [Theory]
    [InlineData("Eye", "Eye")]
    [InlineData("Nowhere", "Body")]
    [InlineData("", "Head")]
    public void A_named_bone_is_looked_for_below_its_point_and_falls_back_to_the_body(string bone, string expected)
    {
        var holder = Unit(1, 0f);
        // Eye sits two levels below the head point, under Face, and is switched off, so the search
        // has to go deeper than direct children and must not skip inactive objects.
        var eye = new SceneObject("Eye");
        eye.Transform.SetParent(new SceneObject("Face") { }.Transform, false);
        eye.Transform.Parent!.SetParent(ViewOf(holder).headPoint, false);
        eye.SetActive(false);
        var anchor = new SceneObject("A").AddComponent<FxBoneName>();
        (anchor.m_Root, anchor.m_Bone) = (FXPoint.Head, bone);

        var got = anchor.GetAnchor(null, ViewOf(holder));

        Assert.Equal(expected, got.anchor!.SceneObject.Name);
        Assert.False(got.forward || got.unavailable);
    }

    /// <summary>
    /// Sets the clip and the loop flag on the source first and switches the root off last, so that
    /// playing is left to the instantiated copies.
    /// </summary>
    private static FxAudioCtrl AudioTemplate(AudioClip? clip, bool loop)
    {
        var root = new SceneObject("Sound");
        var ctrl = root.AddComponent<FxAudioCtrl>();
        var source = root.AddComponent<AudioSource>();
        (source.Clip, source.Loop) = (clip, loop);
        root.SetActive(false);
        return ctrl;
    }

    /// <summary>
    /// The length is given as a sample count at 8000 Hz: 0.2 s becomes 1600 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("Beep", (int)(seconds * 8000), 1, 8000);

    [Fact]
    public void A_clip_effect_ends_once_its_clip_has_played_out_and_sounds_again_when_reused()
    {
        var template = AudioTemplate(Clip(0.2f), false);
        var fx = (FxAudioCtrl)template.Instantiate(null, "Sound");
        Step();
        // The lifetime is not set by the test; the effect takes it from the length of its clip.
        Assert.Equal(0.2f, fx.autoDespwan, 4);
        Assert.True(fx.cachedAud.IsPlaying);

        Step(8);
        Assert.Equal(PoolStatus.Recycled, StatusOf(fx));

        var again = (FxAudioCtrl)template.Instantiate(null, "Sound");
        // Getting the same object back proves that this is a reuse, so the sound checked next was
        // restarted and not merely started on a fresh copy.
        Assert.Same(fx, again);
        Step();
        Assert.True(again.cachedAud.IsPlaying);
        // Pooled is the status of an instance in use, and Recycled that of one handed back to its
        // pool.
        Assert.Equal(PoolStatus.Pooled, StatusOf(again));
    }

    [Fact]
    public void A_clip_effect_without_a_clip_ends_in_its_first_frame_and_a_looping_one_only_when_silenced()
    {
        var empty = (FxAudioCtrl)AudioTemplate(null, false).Instantiate(null, "Empty");
        var looping = (FxAudioCtrl)AudioTemplate(Clip(0.1f), true).Instantiate(null, "Loop");
        // Without a clip the lifetime is a short 0.1 s, while a looping clip gives 0, which here
        // means no end by time: ten frames later the loop is still in use.
        Assert.Equal(0.1f, empty.autoDespwan);
        Assert.Equal(0f, looping.autoDespwan);

        Step(10);
        Assert.Equal(PoolStatus.Recycled, StatusOf(empty));
        Assert.Equal(PoolStatus.Pooled, StatusOf(looping));

        // Stopping while everything is paused does not recycle the effect. The three paused frames
        // leave it in use, and the first frame after ResumeAll returns it.
        FxInst.PauseAll();
        looping.Stop(true);
        Step(3);
        Assert.Equal(PoolStatus.Pooled, StatusOf(looping));
        FxInst.ResumeAll();
        Step();
        Assert.Equal(PoolStatus.Recycled, StatusOf(looping));
    }

    [Fact]
    public void A_sound_player_plays_its_clip_once_its_delay_has_run_on_its_effects_clock()
    {
        var root = new SceneObject("Delayed");
        root.AddComponent<FxEmpty>();
        var player = root.AddComponent<SfxPlayer>();
        (player.m_Clip, player.m_Loop, player.m_Delay) = (Clip(1f), true, 0.5f);
        root.SetActive(false);
        var fx = (FxEmpty)root.GetComponent<FxEmpty>()!.Instantiate(null, "Delayed");

        // The source is created only when the delay is over. The 0.5 s must end between the 12th
        // and the 18th frame, so the first check finds no AudioSource at all.
        Step(12);
        Assert.Null(fx.GetComponent<AudioSource>());
        Step(6);
        var source = fx.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
    }

    /// <summary>
    /// The bend keeps no Z part: (1, 2, 3) has to become (1, 2, 0).
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 2f, 3f)]
    [InlineData(true, 0f, 2f, 0f)]
    public void A_missile_controller_settles_its_bend_at_each_start(bool random, float x, float y, float z)
    {
        var root = new SceneObject("Missile");
        var ctrl = root.AddComponent<FxMissileCtrl>();
        (ctrl.randomDirection, ctrl.direction) = (random, new Vector3(x, y, z));
        var length = ctrl.direction.Magnitude;
        root.SetActive(false);
        var fx = (FxMissileCtrl)ctrl.Instantiate(null, "Missile");

        Step();

        Assert.Equal(0f, fx.direction.Z);
        // A random bend cannot be predicted, so only its length is bounded: at most the
        // template's, which is 2 in the second row, plus a little for rounding.
        if (random)
            Assert.True(fx.direction.Magnitude <= length + 1e-4f);
        else
            Assert.Equal(new Vector3(x, y, 0f), fx.direction);
    }

    [Fact]
    public void A_missile_without_a_trail_loses_its_body_in_its_first_frame()
    {
        var root = new SceneObject("Missile");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        root.AddComponent<FxBodyMissile>().body = body;

        Step(2);

        // An engine object converts to false once it is destroyed, even though the C# reference is
        // still held.
        Assert.False(body);
    }

    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0.5f, 16)]
    public void Auto_despawn_returns_its_object_to_the_pool_its_time_after_the_start(float seconds, int frames)
    {
        var template = new SceneObject("Smoke");
        template.AddComponent<FxAutoDespawn>().time = seconds;
        template.SetActive(false);
        var smoke = ObjectPoolManager.AddChildScenely(null, template, -1)!;
        smoke.SetActive(true);

        // One frame more than the row says: a time of -1 must be over within a single frame, and
        // 0.5 s within 17.
        Step(frames + 1);

        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatusScenely(smoke));
    }
}
