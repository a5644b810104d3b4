/*
 * Holds named colours as opaque Vector4 values, with red, green and blue in X, Y and Z. Each field
 * is filled once, when the class is initialised, by passing a 0xRRGGBB literal through Rgb, which
 * keeps no state, so the fields may stand in any order. Props hands these values to its mesh
 * builders, often through Darker or Lighter, so changing one entry recolours each shape built from
 * it.
 */
using System.Numerics;

namespace Sample.Art;

/// <summary>The one palette of the sample: every model, icon and sprite takes its colours from here.</summary>
public static class Palette
{
    public static readonly Vector4 Skin = Rgb(0xE8B48A);
    public static readonly Vector4 SkinDark = Rgb(0xB07A55);
    public static readonly Vector4 Hair = Rgb(0x4A3022);
    public static readonly Vector4 Teal = Rgb(0x2F8F8A);
    public static readonly Vector4 TealDark = Rgb(0x1F5F63);
    public static readonly Vector4 Sand = Rgb(0xC9A66B);
    public static readonly Vector4 Leather = Rgb(0x6B4426);
    public static readonly Vector4 LeatherDark = Rgb(0x3E2716);
    public static readonly Vector4 Orange = Rgb(0xE0782E);
    public static readonly Vector4 Crimson = Rgb(0x9E2B2B);
    public static readonly Vector4 CrimsonDark = Rgb(0x5E1A1F);
    public static readonly Vector4 Charcoal = Rgb(0x2E2E33);
    public static readonly Vector4 Slate = Rgb(0x59606B);
    public static readonly Vector4 Steel = Rgb(0xB8C2CC);
    public static readonly Vector4 Gold = Rgb(0xE8C15A);
    public static readonly Vector4 Grass = Rgb(0x6FA845);
    public static readonly Vector4 GrassDark = Rgb(0x4C7F35);
    public static readonly Vector4 Pine = Rgb(0x2F6B45);
    public static readonly Vector4 Leaf = Rgb(0x5E9E3A);
    public static readonly Vector4 Bark = Rgb(0x6E4B32);
    public static readonly Vector4 Stone = Rgb(0x9C9A92);
    public static readonly Vector4 StoneDark = Rgb(0x6F6D68);
    public static readonly Vector4 Plaster = Rgb(0xEDE3CC);
    public static readonly Vector4 Timber = Rgb(0x8A5A36);
    public static readonly Vector4 Roof = Rgb(0xB5543A);
    public static readonly Vector4 Reed = Rgb(0x9DAA55);
    public static readonly Vector4 ReedTip = Rgb(0x6A4A2C);
    /// <summary>
    /// Also colours the house's window panes, which Props.House darkens by 0.55, so a change here
    /// shows there too.
    /// </summary>
    public static readonly Vector4 Water = Rgb(0x4F8FB0);
    public static readonly Vector4 Dirt = Rgb(0xA88457);
    public static readonly Vector4 Fur = Rgb(0xC58A4A);
    public static readonly Vector4 FurLight = Rgb(0xF0D9B5);
    public static readonly Vector4 Paint = Rgb(0x3C7FC1);
    public static readonly Vector4 Tyre = Rgb(0x26262A);
    public static readonly Vector4 Black = Rgb(0x18181C);
    /// <summary>
    /// Slightly warm, not full white: blue is 240/255, about 0.94. A mesh meant to be tinted by a
    /// texture needs Vector4.One instead, as in Portraits.Hair.
    /// </summary>
    public static readonly Vector4 White = Rgb(0xFAF7F0);
    public static readonly Vector4 Herb = Rgb(0x7CC45C);
    public static readonly Vector4 Berry = Rgb(0xC2405A);

    /// <summary>
    /// Shifts each byte down, masks it and divides by 255, with no gamma conversion. 0xE8B48A gives
    /// 232, 180 and 138, so about (0.91, 0.71, 0.54, 1). Bits above the low 24 are dropped, so an
    /// alpha byte placed there has no effect.
    /// </summary>
    public static Vector4 Rgb(uint rgb) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
