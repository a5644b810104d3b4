/*
 * Tests three parts of the stage's surroundings: the weighted choice of weather over time, the
 * weather tiles around the camera, and the day and night progress. The schedule needs no scene and
 * is checked against a second generator that repeats its draws. The two views are components,
 * driven by direct calls and, where they follow the camera or a tween, by stepped frames.
 */
using OstraEngine;
using World.View;

namespace Tessel.Tests.World.Scene;

/// <summary>The weather schedule, the weather tiles and the day and night.</summary>
public class EnvironmentTests : ClientTest
{
    /// <summary>
    /// Entry i gets weight i of the list and the effect name "w" plus i, so an entry can be told by
    /// its place.
    /// </summary>
    private static StageEnvMgr Schedule(int period, params int[] weights)
    {
        var mgr = new StageEnvMgr { envDuration = period };
        for (var i = 0; i < weights.Length; i++)
            mgr.EnvWeights.Add(new StageEnv { weight = weights[i], fx = "w" + i });
        return mgr;
    }

    [Fact]
    public void The_schedule_replays_one_pick_per_started_period_from_a_generator_seeded_with_zero()
    {
        var replayed = Schedule(600, 1, 2, 3);
        // Periods of 600 start at 0, 600 and 1200, so by 1500 three picks have been made, which
        // the loop below repeats.
        replayed.Start(1500);

        var stepwise = Schedule(600, 1, 2, 3);
        stepwise.Start(0);
        Assert.Same(stepwise.EnvWeights[0], stepwise.currEnv);
        var generator = new RandomGenerator(0);
        StageEnv? expected = null;
        for (var i = 0; i < 3; i++)
        {
            var r = generator.Range(0, 6);
            // The limits are running sums of the weights 1, 2 and 3, and a draw equal to a limit
            // still belongs to that entry: 0 and 1 pick the first, 2 and 3 the second, anything
            // higher the third.
            expected = r <= 1 ? replayed.EnvWeights[0] : r <= 3 ? replayed.EnvWeights[1] : replayed.EnvWeights[2];
        }

        Assert.Same(expected, replayed.currEnv);
    }

    [Fact]
    public void A_zero_weight_first_entry_still_wins_a_draw_of_zero()
    {
        var mgr = Schedule(600, 0, 5);
        mgr.Start(0);
        // With both weights at 0 the total is 0, so the draw is 0, and 0 <= 0 already holds for
        // the first entry.
        mgr.EnvWeights[1].weight = 0;

        mgr.UpdateEnv(-1);

        Assert.Same(mgr.EnvWeights[0], mgr.currEnv);
    }

    [Fact]
    public void Weather_tiles_surround_the_camera_and_wrap_when_it_moves()
    {
        var camera = new SceneObject("camera centre");
        new SceneObject("stage").AddComponent<StageView>().camCenter = camera.Transform;
        var weather = new SceneObject("weather").AddComponent<WeatherView>();
        weather.square = 3;
        weather.grid = new Vector2(10f, 10f);
        var template = SceneObject.CreateTemplate("rain");

        weather.LoadWeatherFx("rain");
        // The last argument must match the number of the latest request. One request has been made
        // so far, so 2 does not fit and no tiles are built.
        weather.OnWeatherLoaded("fx/weather/rain", template, 2);
        Assert.Empty(weather.tiles);

        // Asking for no weather counts as a request as well, which makes the next "rain" number 3.
        // The late answer with number 2 is then ignored and the tiles stay.
        weather.LoadWeatherFx(null);
        weather.LoadWeatherFx("rain");
        weather.OnWeatherLoaded("fx/weather/rain", template, 3);
        weather.OnWeatherLoaded("fx/weather/", null, 2);

        Assert.Equal(9, weather.tiles.Count);
        // Tiles are stored column by column, so x2y1 lies at 2 * 3 + 1 = 7. With a grid of 10,
        // index i starts at 10 * i - 15, which gives 5 for x and -5 for y.
        Assert.Equal("x2y1", weather.tiles[7].Name);
        Assert.Equal(new Vector3(5f, 0f, -5f), weather.tiles[7].Position);

        camera.Transform.Position = new Vector3(16f, 0f, 0f);
        Step();

        // A tile left behind moves on by the whole width, 3 * 10 = 30: column 0 goes from -15 to
        // 15 and column 1 from -5 to 25, while column 2 stays at 5.
        Assert.Equal(new Vector3(15f, 0f, -15f), weather.tiles[0].Position);
        Assert.Equal(new Vector3(25f, 0f, -15f), weather.tiles[3].Position);
        Assert.Equal(new Vector3(5f, 0f, -5f), weather.tiles[7].Position);
    }

    [Fact]
    public void A_fixed_time_shows_that_hour_and_stops_the_cycle_and_zero_lets_it_run()
    {
        var view = new SceneObject("day and night").AddComponent<DayNightView>();
        Assert.False(view.initialised);

        view.SetFixTime(0.25f);
        Assert.True(view.initialised);
        Assert.False(view.Enabled);
        Assert.Equal(0.25f, view.curProgress);
        Assert.Equal(DayNightView.EDayNight.Day, view.dayNight);

        view.SetFixTime(0f);
        Assert.True(view.Enabled);
    }

    [Fact]
    public void A_lerp_always_moves_forward_through_the_day()
    {
        Tweens.Init();
        var view = new SceneObject("day and night").AddComponent<DayNightView>();
        view.SetFixTime(0.8f);
        var seen = new List<float>();

        // The way forward from 0.8 to 0.2 leads over the end of the day, through 0.9 and on from
        // 0. Going backward would pass the values between 0.2 and 0.8, which the last check rules
        // out.
        view.LerpFixTime(0.2f, 1f);
        for (var i = 0; i < 40; i++)
        {
            Step();
            seen.Add(view.curProgress);
        }

        Assert.Contains(seen, p => p > 0.9f);
        Assert.Equal(0.2f, seen[^1], 3);
        Assert.DoesNotContain(seen, p => p > 0.201f && p < 0.8f);
    }
}
