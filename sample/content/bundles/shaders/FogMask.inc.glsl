// The fog of war's visibility mask, shared by the fog plane and the minimap: G is what the side sees now, B what it saw
// before, both blurred.
#ifdef FRAGMENT
// How thick the fog is where the mask reads "seen": none where the side sees, all where it does not, soft between.
float fogCover(float seen)
{
    return 1.0 - smoothstep(0.15, 0.85, seen);
}
#endif
