// The characters' toon look (see ToonLook.inc.glsl).
#pragma ostra name Character/Toon
#include "ToonLook.inc.glsl"
