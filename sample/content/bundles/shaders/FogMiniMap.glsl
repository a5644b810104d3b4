// The fog of war on the minimap: the blurred visibility mask in "_MainTex" (G seen now, R seen before) turned into a
// veil of the vertex colour, clear where the side sees, lighter over explored land and as opaque as the colour's alpha
// elsewhere; clipped to the ellipse inside its mask's rectangle, the minimap's round frame.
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
    if (_ClipOn > 0.5)
    {
        vec2 radius = max((_ClipRect.zw - _ClipRect.xy) * 0.5, vec2(1.0));
        vec2 d = (canvasPosition - (_ClipRect.xy + _ClipRect.zw) * 0.5) / radius;
        if (dot(d, d) > 1.0)
            discard;
    }
    vec4 mask = texture(_MainTex, uv);
    float explored = smoothstep(0.15, 0.85, max(mask.r, max(mask.g, mask.b)));
    float veil = (1.0 - smoothstep(0.15, 0.85, mask.g)) * mix(1.0, 0.55, explored);
    ostra_Target = vec4(colour.rgb, colour.a * veil);
}
#endif
