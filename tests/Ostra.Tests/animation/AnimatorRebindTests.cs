/*
 * Checks that Animator.Rebind finds bones by name again, returns to the default state, keeps
 * parameters and allocates nothing while the clips are unchanged, yet notices a clip that has
 * gained a track. The constructor builds the clips and the animator on a model without bones; each
 * test then adds its bones and steps time.
 */
namespace OstraEngine.Tests;

public sealed class AnimatorRebindTests : EngineTest
{
    private const string ControllerJson = """
        {
          "parameters": [ { "name": "speed", "type": "Float", "default": 0 } ],
          "layers": [
            { "name": "Base Layer", "default": "idle",
              "states": [ { "name": "idle", "motion": "Rise", "loop": true }, { "name": "walk", "motion": "Slide", "loop": true } ] }
          ]
        }
        """;

    private readonly AnimationClip rise = new("Rise") { Length = 1f, Loop = true };
    private readonly AnimationClip slide = new("Slide") { Length = 1f, Loop = true };
    private readonly SceneObject model = new("model");
    private readonly Animator animator;

    public AnimatorRebindTests()
    {
        // Rise moves the arm along Y and Slide along X, so the axis of movement tells which clip
        // is playing.
        rise.Track("Arm").Position.Add(0f, Vector3.Zero);
        rise.Track("Arm").Position.Add(1f, new Vector3(0f, 3f, 0f));
        slide.Track("Arm").Position.Add(0f, Vector3.Zero);
        slide.Track("Arm").Position.Add(1f, new Vector3(6f, 0f, 0f));
        animator = model.AddComponent<Animator>();
        animator.Controller = AnimatorControllerReader.Read("rebind.controller.json", ControllerJson,
            name => name == "Rise" ? rise : name == "Slide" ? slide : null);
    }

    private Transform Arm()
    {
        var arm = new SceneObject("Arm").Transform;
        arm.SetParent(model.Transform, false);
        return arm;
    }

    /// <summary>
    /// Takes the lowest of three rebinds, so an allocation made just once is not counted against
    /// Rebind.
    /// </summary>
    private long LeastOfRebinds()
    {
        var least = long.MaxValue;
        for (var run = 0; run < 3; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            animator.Rebind();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    [Fact]
    public void Rebinding_to_the_same_clips_finds_the_bones_again_starts_over_keeps_the_parameters_and_allocates_nothing()
    {
        var first = Arm();
        animator.SetFloat("speed", 0.5f);
        animator.Play("walk");
        Step(frames: 6);
        Assert.True(first.LocalPosition.X > 0f);

        // A model dressed afresh has a new bone of the same name.
        first.SetParent(null, false);
        var second = Arm();
        // The detached bone must stay here; if it moved later, the animator would still be writing
        // to the old binding.
        var heldAt = first.LocalPosition;
        Assert.Equal(0, LeastOfRebinds());
        Step(frames: 6);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        // X stays 0 because walk, the state with Slide, was dropped for the default idle; Y grows
        // because idle plays Rise on the new bone.
        Assert.Equal(0f, second.LocalPosition.X, 4);
        Assert.True(second.LocalPosition.Y > 0f);
        Assert.Equal(heldAt, first.LocalPosition);
        Assert.Equal(0.5f, animator.GetFloat("speed"));
    }

    [Fact]
    public void A_clip_that_gained_a_track_is_bound_afresh()
    {
        Arm();
        var leg = new SceneObject("Leg").Transform;
        leg.SetParent(model.Transform, false);
        // Binds the clip while it has no track for the leg, so that the Rebind below cannot simply
        // reuse that binding.
        Step();

        rise.Track("Leg").Position.Add(0f, Vector3.Zero);
        rise.Track("Leg").Position.Add(1f, new Vector3(0f, 0f, 2f));
        animator.Rebind();
        Step(frames: 6);

        Assert.True(leg.LocalPosition.Z > 0f);
    }
}
