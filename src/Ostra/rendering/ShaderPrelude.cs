namespace OstraEngine;

/// <summary>
/// What the device puts before every shader's source, after the version line and the defines: the engine's values
/// (<c>ostra_Model</c>, <c>ostra_View</c>, <c>ostra_Projection</c>, the camera, the main light, the ambient light and
/// the fog), and in the vertex stage the vertex channels (<c>ostra_Position</c>, <c>ostra_Normal</c>, <c>ostra_Tangent</c>,
/// <c>ostra_Color</c>, <c>ostra_Uv</c>, <c>ostra_Uv2</c>) with helpers that apply the bones. A mesh without colours
/// reads white, without normals up. The fragment stage writes <c>ostra_Target</c>.
/// <para>
/// Baked light comes per renderer: <c>_BakedLight</c> is 0 for none, 1 when the renderer's light map lights it
/// (<c>_Lightmap</c>, read at the second texture coordinates through <c>_LightmapST</c>) and 2 when the scene's light
/// probes do (<c>_ProbeAmbient</c>, their colour at the renderer). A shader takes <c>ostra_LightmapUv()</c> in its vertex
/// stage and <c>ostra_AmbientLight(uv)</c> in its fragment stage in place of the ambient light, which it gives when
/// nothing is baked.
/// </para>
/// </summary>
public static class ShaderPrelude
{
    public const string Source = """
        uniform mat4 ostra_Model;
        uniform mat4 ostra_View;
        uniform mat4 ostra_Projection;
        uniform vec3 ostra_CameraPosition;
        uniform vec3 ostra_LightDirection;
        uniform vec4 ostra_LightColor;
        uniform vec4 ostra_Ambient;
        uniform vec4 ostra_FogColor;
        uniform vec2 ostra_FogRange;
        uniform float ostra_Time;
        uniform float _BakedLight;
        uniform sampler2D _Lightmap;
        uniform vec4 _LightmapST;
        uniform vec4 _ProbeAmbient;

        #ifdef VERTEX
        layout(location = 0) in vec3 ostra_Position;
        layout(location = 1) in vec3 ostra_Normal;
        layout(location = 2) in vec4 ostra_Tangent;
        layout(location = 3) in vec4 ostra_Color;
        layout(location = 4) in vec2 ostra_Uv;
        layout(location = 5) in vec2 ostra_Uv2;
        layout(location = 6) in vec4 ostra_BoneIndices;
        layout(location = 7) in vec4 ostra_BoneWeights;
        uniform mat4 ostra_Bones[64];
        uniform int ostra_BoneCount;

        mat4 ostra_Skin()
        {
            if (ostra_BoneCount == 0)
                return mat4(1.0);
            return ostra_Bones[int(ostra_BoneIndices.x)] * ostra_BoneWeights.x
                + ostra_Bones[int(ostra_BoneIndices.y)] * ostra_BoneWeights.y
                + ostra_Bones[int(ostra_BoneIndices.z)] * ostra_BoneWeights.z
                + ostra_Bones[int(ostra_BoneIndices.w)] * ostra_BoneWeights.w;
        }

        vec4 ostra_WorldPosition()
        {
            return ostra_Model * (ostra_Skin() * vec4(ostra_Position, 1.0));
        }

        vec3 ostra_WorldNormal()
        {
            return normalize(mat3(ostra_Model) * (mat3(ostra_Skin()) * ostra_Normal));
        }

        vec4 ostra_ClipPosition(vec4 world)
        {
            return ostra_Projection * (ostra_View * world);
        }

        vec2 ostra_LightmapUv()
        {
            return ostra_Uv2 * _LightmapST.xy + _LightmapST.zw;
        }
        #endif

        #ifdef FRAGMENT
        layout(location = 0) out vec4 ostra_Target;

        vec3 ostra_ApplyFog(vec3 colour, vec3 worldPosition)
        {
            if (ostra_FogRange.y <= ostra_FogRange.x)
                return colour;
            float distance = length(worldPosition - ostra_CameraPosition);
            float fog = clamp((distance - ostra_FogRange.x) / (ostra_FogRange.y - ostra_FogRange.x), 0.0, 1.0);
            return mix(colour, ostra_FogColor.rgb, fog);
        }

        vec3 ostra_AmbientLight(vec2 lightmapUv)
        {
            if (_BakedLight > 1.5)
                return _ProbeAmbient.rgb;
            if (_BakedLight > 0.5)
                return texture(_Lightmap, lightmapUv).rgb;
            return ostra_Ambient.rgb;
        }
        #endif

        """;
}
