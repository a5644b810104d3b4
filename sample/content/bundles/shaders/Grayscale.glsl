// Canvas graphics in grey: the texture times the vertex colour, reduced to its brightness, clipped like every canvas
// graphic to the rectangle "_ClipRect" while "_ClipOn" is set.
#pragma ostra name UI/Grayscale
#include "Ostra/CanvasGraphic.glsl"
#include "Filters.inc.glsl"

#ifdef FRAGMENT
void main()
{
    ostra_ClipToCanvasRect();
    vec4 picture = texture(_MainTex, uv) * colour;
    ostra_Target = vec4(vec3(brightness(picture.rgb)), picture.a);
}
#endif
