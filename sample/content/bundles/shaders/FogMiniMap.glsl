// The fog of war on the minimap: the blurred visibility mask in "_MainTex" (G seen now) turned into a veil of the
// vertex colour, clear where the side sees and as opaque as the colour's alpha elsewhere; clipped like every canvas
// graphic.
#pragma ostra name Fog/FogMiniMap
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
    if (_ClipOn > 0.5 && (canvasPosition.x < _ClipRect.x || canvasPosition.y < _ClipRect.y
        || canvasPosition.x >= _ClipRect.z || canvasPosition.y >= _ClipRect.w))
        discard;
    float seen = texture(_MainTex, uv).g;
    ostra_Target = vec4(colour.rgb, colour.a * (1.0 - smoothstep(0.15, 0.85, seen)));
}
#endif
