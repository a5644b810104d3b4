namespace OstraEngine;

/// <summary>The scene-wide lighting: ambient light, the main light and linear distance fog.</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>The main light when set; else the brightest enabled directional light.</summary>
    public static Light? Sun { get; set; }

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = Color.Gray;

    /// <summary>Distance from the camera where fog begins.</summary>
    public static float FogStartDistance { get; set; }

    /// <summary>Distance from the camera where fog covers everything.</summary>
    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>The light that lights and shades this frame, or null for ambient light alone.</summary>
    public static Light? MainLight
    {
        get
        {
            if (Sun is { IsActiveAndEnabled: true } sun)
                return sun;
            Light? brightest = null;
            foreach (var light in RenderRegistry.Lights)
            {
                if (light.Type == LightType.Directional && (brightest is null || light.Intensity > brightest.Intensity))
                    brightest = light;
            }
            return brightest;
        }
    }

    internal static void Reset()
    {
        AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        Sun = null;
        Fog = false;
        FogColor = Color.Gray;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
    }
}
