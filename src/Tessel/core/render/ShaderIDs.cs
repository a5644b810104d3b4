using OstraEngine;

/// <summary>The property ids of the shader properties the client sets most.</summary>
public static class ShaderIDs
{
    public static readonly int AlphaTex = Shader.PropertyToID("_AlphaTex");
    public static readonly int SkinTex = Shader.PropertyToID("_SkinTex");
    public static readonly int SpecTex = Shader.PropertyToID("_SpecTex");
    public static readonly int HairUV = Shader.PropertyToID("_HairUV");
    public static readonly int HairColor = Shader.PropertyToID("_HairColor");
    public static readonly int AlphaGridTex = Shader.PropertyToID("_AlphaGridTex");
    public static readonly int Specular = Shader.PropertyToID("_Specular");
    public static readonly int Shininess = Shader.PropertyToID("_Shininess");
    public static readonly int Color = Shader.PropertyToID("_Color");
    public static readonly int MainTex = Shader.PropertyToID("_MainTex");
}

/// <summary>Holds shaders so that they load with the object that carries it; it does nothing else.</summary>
public sealed class Shaders : MonoBehavior
{
    public List<Shader> ShaderList = [];
}
