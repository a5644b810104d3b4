using OstraEngine;

/// <summary>Moves the points of the UI polyline beside it as a tapered wave made of three sines.</summary>
public class RadioWave : Behaviour
{
    private const int PointCount = 200;

    public float F1 = 0.7f;
    public float F2 = 0.16f;
    public float F3 = 0.05f;
    public float T1 = 1.82f;
    public float T2 = 2.32f;
    public float T3 = -4.3f;
    public float O1 = 1.570796f;
    public float O2 = 1.570796f;
    public float O3 = 1.570796f;
    public float H = 50f;
    public float W = 3f;
    public float F = 3f;
    public Vector2[] _points = new Vector2[PointCount];
    public Polyline? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<Polyline>();
        _renderer?.SetPoints(_points);
    }

    protected override void Update()
    {
        Wave(Time.ScaledTime, _points);
        _renderer?.SetPoints(_points);
    }

    /// <summary>The wave at time <paramref name="t"/>: zero where any of the three sines crosses zero, drawn to 0 at both ends.</summary>
    public void Wave(double t, Vector2[] points)
    {
        const double r = PointCount * 0.5;
        for (var j = 0; j < points.Length; j++)
        {
            var w1 = Math.Sin(O1 + F * (F1 * (j + t * T1)));
            var w2 = Math.Sin(O2 + F * (F2 * (j + t * T2)));
            var w3 = Math.Sin(O3 + t * T3 + j * F3);
            var u = Math.Clamp(Math.Abs(j - r) / r, 0.0, 1.0);
            var taper = 1.0 - (3.0 * u * u - 2.0 * u * u * u);
            points[j] = new Vector2(j * W, (float)(w1 * w2 * w3 * taper * H));
        }
    }
}
