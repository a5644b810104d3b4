// A canvas picture clipped to the ellipse inside its mask's rectangle, so that the minimap's layers stay within its
// round frame. Without a mask it draws like every canvas graphic.
#pragma ostra name UI/MiniMapRound
#pragma ostra queue 3000
#pragma ostra blend 5 10
#pragma ostra zwrite off
#pragma ostra cull off
#pragma ostra default _Color 1 1 1 1
uniform vec4 _Color;
uniform sampler2D _MainTex;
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
    if (_ClipOn > 0.5)
    {
        vec2 radius = max((_ClipRect.zw - _ClipRect.xy) * 0.5, vec2(1.0));
        vec2 d = (canvasPosition - (_ClipRect.xy + _ClipRect.zw) * 0.5) / radius;
        if (dot(d, d) > 1.0)
            discard;
    }
    ostra_Target = texture(_MainTex, uv) * colour;
}
#endif
