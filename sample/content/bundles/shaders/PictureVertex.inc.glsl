// The vertex stage of a picture drawn as it is: the first texture coordinates pass on as "uv".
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
#endif
