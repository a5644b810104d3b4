// Canvas graphics blurred: a 5 x 5 tent filter over the texture, "_BlurSize" texels apart, times the vertex colour;
// clipped like every canvas graphic.
#pragma ostra name UI/Blur
#pragma ostra queue 3000
#pragma ostra blend 5 10
#pragma ostra zwrite off
#pragma ostra cull off
#pragma ostra default _Color 1 1 1 1
#pragma ostra default _BlurSize 1.5
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform float _BlurSize;
uniform vec4 _ClipRect;
uniform float _ClipOn;

#ifdef VERTEX
out vec2 uv;
out vec4 colour;
out vec2 canvasPosition;
void main()
{
    uv = ostra_Uv;
    colour = ostra_Color * _Color;
    canvasPosition = ostra_Position.xy;
    gl_Position = ostra_ClipPosition(ostra_WorldPosition());
}
#endif

#ifdef FRAGMENT
in vec2 uv;
in vec4 colour;
in vec2 canvasPosition;
void main()
{
    if (_ClipOn > 0.5 && (canvasPosition.x < _ClipRect.x || canvasPosition.y < _ClipRect.y
        || canvasPosition.x >= _ClipRect.z || canvasPosition.y >= _ClipRect.w))
        discard;
    vec2 texel = _BlurSize / vec2(textureSize(_MainTex, 0));
    vec4 sum = vec4(0.0);
    float total = 0.0;
    for (int y = -2; y <= 2; y++)
    {
        for (int x = -2; x <= 2; x++)
        {
            float weight = float(3 - abs(x)) * float(3 - abs(y));
            sum += texture(_MainTex, uv + vec2(x, y) * texel) * weight;
            total += weight;
        }
    }
    ostra_Target = sum / total * colour;
}
#endif
