/*
 * Surrounds the camera with a few copies of one effect that seem to cover the whole area. Each
 * load or clearing takes a new request number and ends in OnWeatherLoaded, which ignores outdated
 * answers, stops the old effects and lays out new tiles. Update then moves tiles that fall too far
 * behind to the opposite side. Layout and wrapping both use the square and grid values, so a
 * change to them while tiles are up needs a reload to keep the spacing even.
 */
using OstraEngine;
using Tessel;
using World.Control;

namespace World.View;

/// <summary>
/// The weather effect around the camera: a square of tiles of one effect template that wrap around the camera
/// centre as it moves. Only the answer to the latest load is shown.
/// </summary>
public class WeatherView : MonoSingleton<WeatherView>
{
    private const string ROOT = "fx/weather/";

    private int m_Square = 3;
    private Vector2 m_Grid = new(1f, 1f);
    private List<FX.FxCtrl?>? m_Fxes;
    private readonly List<Transform> m_Tiles = new();
    private int m_Request;

    public static StageEnv? currEnv => StageCtrl.currEnv;

    public int square { get => m_Square; set => m_Square = value; }

    public Vector2 grid { get => m_Grid; set => m_Grid = value; }

    public IReadOnlyList<Transform> tiles => m_Tiles;

    public static void LoadWeather(string? name) => Instance?.LoadWeatherFx(name);

    /// <summary>
    /// Half the side lengths of the whole square: 3 tiles of 1 by 1 give (1.5, 1.5).
    /// </summary>
    public Vector2 CalcOffset() => m_Grid * m_Square / 2f;

    protected override void Awaking()
    {
        // Catches up with weather chosen before this view existed, because LoadWeather does
        // nothing without an instance.
        if (currEnv is { } env)
            LoadWeatherFx(env.fx);
    }

    public void LoadWeatherFx(string? name)
    {
        // A later request or clearing makes every earlier answer stale.
        var request = ++m_Request;
        if (string.IsNullOrEmpty(name) || AssetsMgr.A is not { } assets)
        {
            // Clearing goes through the same handler with no asset, which stops the old effects
            // and adds no tiles.
            OnWeatherLoaded(ROOT, null, request);
            return;
        }
        assets.LoadAsync(typeof(SceneObject), ROOT + name, Tessel.Asset.LoadMethod.Default, OnWeatherLoaded, request);
    }

    public void OnWeatherLoaded(string path, object? asset, object? param)
    {
        if (!this || param is not int request || request != m_Request)
            return;
        m_Fxes ??= new List<FX.FxCtrl?>(m_Square * m_Square);
        foreach (var fx in m_Fxes)
            if (fx)
                fx!.Stop(false);
        m_Fxes.Clear();
        m_Tiles.Clear();
        if (asset is not SceneObject template)
            return;
        var center = StageView.Instance?.camCenter is { } c && c ? c.Position : cachedTransform.Position;
        var offset = CalcOffset();
        // With the default grid and a centre at x = 10, the origin is 8.5 and the columns stand at
        // 8.5, 9.5 and 10.5.
        var origin = center - new Vector3(offset.X, 0f, offset.Y);
        for (var col = 0; col < m_Square; col++)
            for (var row = 0; row < m_Square; row++)
            {
                var tile = GoTools.AddChild(SceneObject, template, false);
                if (tile is null)
                    continue;
                tile.Name = StageView.Format("x{0}y{1}", col, row);
                tile.Transform.Position = origin + new Vector3(col * m_Grid.X, 0f, row * m_Grid.Y);
                m_Tiles.Add(tile.Transform);
                m_Fxes.Add(tile.GetComponent<FX.FxCtrl>());
                // True only just after the first tile is added, so the init events run for one
                // tile per load.
                if (m_Tiles.Count == 1)
                    foreach (var e in tile.GetComponents<FX.IFxEvent>())
                        e.OnFxInit();
            }
    }

    protected override void Update()
    {
        if (m_Tiles.Count == 0)
            return;
        var center = StageView.Instance?.camCenter is { } c && c ? c.Position : cachedTransform.Position;
        var spanX = m_Grid.X * m_Square;
        var spanZ = m_Grid.Y * m_Square;
        foreach (var tile in m_Tiles)
        {
            if (!tile)
                continue;
            var p = tile.Position;
            var x = p.X;
            var z = p.Z;
            // If the centre moves from 10 to 10.2, the tile at 8.5 is 1.7 away, more than 1.5, and
            // jumps by the span of 3 to 11.5. A tile moves at most one span per axis each frame.
            if (MathF.Abs(x - center.X) > spanX / 2f)
                x -= MathF.Sign(x - center.X) * spanX;
            if (MathF.Abs(z - center.Z) > spanZ / 2f)
                z -= MathF.Sign(z - center.Z) * spanZ;
            if (x != p.X || z != p.Z)
                tile.Position = new Vector3(x, p.Y, z);
        }
    }
}
