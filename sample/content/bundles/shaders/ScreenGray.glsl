// The whole screen faded towards grey: the camera's picture blended with its brightness by "_GrayFactor", 0 leaving
// the colours and 1 showing grey only. Drawn by a camera's image effect over its full picture.
#pragma ostra name UI/ScreenGray
#pragma ostra queue 3000
#pragma ostra zwrite off
#pragma ostra cull off
#pragma ostra default _GrayFactor 0
uniform sampler2D _MainTex;
uniform float _GrayFactor;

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
    vec4 picture = texture(_MainTex, uv);
    float grey = dot(picture.rgb, vec3(0.299, 0.587, 0.114));
    ostra_Target = vec4(mix(picture.rgb, vec3(grey), clamp(_GrayFactor, 0.0, 1.0)), picture.a);
}
#endif
