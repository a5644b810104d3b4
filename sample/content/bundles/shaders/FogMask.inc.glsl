// The fog of war's visibility mask, shared by the fog plane and the minimap, blurred: G is what the side sees now and B
// what it saw at the computation before. R, seen at some time so far, starts full in every cell and so never tells
// land seen from land not seen; the fog does not read it.
#ifdef FRAGMENT
// How thick the fog is where the mask reads "seen": none where the side sees, all where it does not; soft between.
float fogCover(float seen)
{
    return 1.0 - smoothstep(0.15, 0.85, seen);
}
#endif
