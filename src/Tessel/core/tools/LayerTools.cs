/*
 * Turns layer names into single-bit masks and combines or tests masks with them. In LAYERS, Look
 * takes each index from Layers.NameToLayer and its mask from LayerTools.Bit, so both classes agree
 * on the bits. The static constructor runs Fill before a field can be read from outside.
 */
using OstraEngine;

/// <summary>Culling-mask bits by layer name; an unknown name is layer -1, which is bit 31.</summary>
public static class LayerTools
{
    /// <summary>
    /// Layer 5 gives 32; -1 &amp; 31 is 31, which gives int.MinValue.
    /// </summary>
    public static int Bit(int layer) => 1 << (layer & 31);

    public static int AddCullingMask(int mask, string layerName) => mask | Bit(Layers.NameToLayer(layerName));

    public static int DelCullingMask(int mask, string layerName) => mask & ~Bit(Layers.NameToLayer(layerName));

    /// <summary>
    /// Tests != 0 rather than &gt; 0 because bit 31 alone is a negative int.
    /// </summary>
    public static bool HasCullingMask(int mask, string layerName) => (mask & Bit(Layers.NameToLayer(layerName))) != 0;
}

/// <summary>The indices and masks of the scene layers, looked up by name on first use.</summary>
public static class LAYERS
{
    /// <summary>
    /// Indices; the fields below hold the matching masks, so index 5 pairs with mask 32.
    /// </summary>
    public static int iDefault, iUI, iGround, iFurniture, iBuilding, iRole, iFX, iPlant, iOverUI, iInvisible;
    public static int Default, UI, Ground, Furniture, Building, Role, FX, Plant, OverUI, Invisible;

    static LAYERS()
    {
        Fill();
        StaticState.Register(typeof(LAYERS), Fill);
    }

    /// <summary>
    /// Overwrites every index and mask, so running it again leaves no old value.
    /// </summary>
    private static void Fill()
    {
        Look("Default", out iDefault, out Default);
        Look("UI", out iUI, out UI);
        Look("Ground", out iGround, out Ground);
        Look("Furniture", out iFurniture, out Furniture);
        Look("Building", out iBuilding, out Building);
        Look("Role", out iRole, out Role);
        Look("FX", out iFX, out FX);
        Look("Plant", out iPlant, out Plant);
        Look("OverUI", out iOverUI, out OverUI);
        Look("Invisible", out iInvisible, out Invisible);
    }

    private static void Look(string name, out int index, out int mask)
    {
        index = Layers.NameToLayer(name);
        mask = LayerTools.Bit(index);
    }
}
