// Canvas graphics in grey: the texture times the vertex colour, reduced to its brightness, clipped like every canvas
// graphic to the rectangle "_ClipRect" while "_ClipOn" is set.
#pragma ostra name UI/Grayscale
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
    vec4 picture = texture(_MainTex, uv) * colour;
    float grey = dot(picture.rgb, vec3(0.299, 0.587, 0.114));
    ostra_Target = vec4(vec3(grey), picture.a);
}
#endif
