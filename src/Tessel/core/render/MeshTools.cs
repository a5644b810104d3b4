using OstraEngine;

/// <summary>Per-renderer colour overrides; each call does nothing for a missing renderer.</summary>
public static class MeshTools
{
    public static void SetColor(Renderer? renderer, int nameId, Color color)
    {
        if (!renderer)
            return;
        MaterialPropertyTool.Begin(renderer).SetColor(nameId, color);
        MaterialPropertyTool.Finish();
    }

    /// <summary>The colour override of the renderer's block; clear for a missing renderer or an unset colour.</summary>
    public static Color GetColor(Renderer? renderer, int nameId)
    {
        if (!renderer)
            return Color.Clear;
        var color = MaterialPropertyTool.Begin(renderer).GetColor(nameId);
        MaterialPropertyTool.Finish();
        return color;
    }

    public static void ClearPropertyBlock(Renderer? renderer)
    {
        if (renderer)
            renderer!.SetPropertyBlock(null);
    }
}
