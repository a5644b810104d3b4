// The fog of war's visibility mask, shared by the fog plane and the minimap: G is what the side sees now, B what it saw
// before and R what it saw at some earlier time, all blurred.
#ifdef FRAGMENT
// How thick the fog is where the mask reads "seen": none where the side sees, all where it has never seen, and
// "exploredFade" of that over land it saw once; soft between.
float fogCover(vec4 mask, float seen, float exploredFade)
{
    float explored = smoothstep(0.15, 0.85, max(mask.r, max(mask.g, mask.b)));
    return (1.0 - smoothstep(0.15, 0.85, seen)) * mix(1.0, exploredFade, explored);
}
#endif
