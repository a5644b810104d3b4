using OstraEngine;

/// <summary>Copies one property from a material to another material or into a property block.</summary>
public static class MatTools
{
    public static void CopyColor(this Material self, int nameID, Material tarMat) => self.SetColor(nameID, tarMat.GetColor(nameID));

    public static void CopyInt(this Material self, int nameID, Material tarMat) => self.SetInt(nameID, tarMat.GetInt(nameID));

    public static void CopyFloat(this Material self, int nameID, Material tarMat) => self.SetFloat(nameID, tarMat.GetFloat(nameID));

    public static void CopyTexture(this Material self, int nameID, Material tarMat) => self.SetTexture(nameID, tarMat.GetTexture(nameID));

    /// <summary><see cref="CopyTexture"/> only when both materials have the property.</summary>
    public static void TryCopyTexture(this Material self, int nameID, Material tarMat)
    {
        if (self.HasProperty(nameID) && tarMat.HasProperty(nameID))
            self.CopyTexture(nameID, tarMat);
    }

    public static void SetKeyword(this Material self, string keyword, bool enabled)
    {
        if (enabled)
            self.EnableKeyword(keyword);
        else
            self.DisableKeyword(keyword);
    }

    /// <summary>The block's float := the material's, when the material is alive and has the property.</summary>
    public static void TryCopyFloat(this MaterialPropertyBlock self, int nameID, Material? tarMat)
    {
        if (tarMat && tarMat!.HasProperty(nameID))
            self.SetFloat(nameID, tarMat.GetFloat(nameID));
    }

    /// <summary>The block's texture := the material's, when the material is alive, has the property and a texture in it.</summary>
    public static void TryCopyTexture(this MaterialPropertyBlock self, int nameID, Material? tarMat)
    {
        if (tarMat && tarMat!.HasProperty(nameID) && tarMat.GetTexture(nameID) is { } texture && texture)
            self.SetTexture(nameID, texture);
    }
}
