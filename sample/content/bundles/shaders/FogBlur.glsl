// One pass of the fog mask's blur: a 3 x 3 tent filter whose samples lie "_Offset" texels of the source apart.
// Drawn by copies from one render texture into the next, each pass at half the size.
#pragma ostra name Fog/FogBlur
#pragma ostra queue 3000
#pragma ostra zwrite off
#pragma ostra cull off
#pragma ostra default _Offset 1
uniform sampler2D _MainTex;
uniform float _Offset;

#ifdef VERTEX
out vec2 uv;
void main()
{
    uv = ostra_Uv;
    gl_Position = ostra_ClipPosition(ostra_WorldPosition());
}
#endif

#ifdef FRAGMENT
in vec2 uv;
void main()
{
    vec2 texel = _Offset / vec2(textureSize(_MainTex, 0));
    vec4 sum = vec4(0.0);
    float total = 0.0;
    for (int y = -1; y <= 1; y++)
    {
        for (int x = -1; x <= 1; x++)
        {
            float weight = float(2 - abs(x)) * float(2 - abs(y));
            sum += texture(_MainTex, uv + vec2(x, y) * texel) * weight;
            total += weight;
        }
    }
    ostra_Target = sum / total;
}
#endif
