// Soft particles and lines: the texture's alpha tinted by the vertex colour and "_Color", blended over the scene, or
// added to it with the keyword PARTICLE_ADD.
#pragma ostra name FX/Particle
#pragma ostra queue 3000
#pragma ostra blend 5 10
#pragma ostra zwrite off
#pragma ostra cull off
#pragma ostra default _Color 1 1 1 1
uniform sampler2D _MainTex;
uniform vec4 _Color;

#ifdef VERTEX
out vec2 uv;
out vec4 colour;
void main()
{
    vec4 world = ostra_WorldPosition();
    uv = ostra_Uv;
    colour = ostra_Color;
    gl_Position = ostra_ClipPosition(world);
}
#endif

#ifdef FRAGMENT
in vec2 uv;
in vec4 colour;
void main()
{
    ostra_Target = texture(_MainTex, uv) * colour * _Color;
}
#endif
