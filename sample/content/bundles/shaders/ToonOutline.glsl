// The characters' toon look with a dark edge along the silhouette, for the outlined setting.
#pragma ostra name Character/Toon Outline
#define TOON_OUTLINE
#include "ToonLook.inc.glsl"
