namespace Sample.Art;

/// <summary>
/// Every generated file, by its path below the content's "bundles/" folder. Models lie under "Models/" (one bundle for
/// each figure, one for the scenery), pictures under "Atlas/", the sound banks under "FMOD/" (the master bank and its
/// strings bank, each a bundle of its own as the sound manager loads them) and the loose waves under "Sounds/"; nothing
/// else in those folders is written by hand.
/// </summary>
public static class Catalog
{
    /// <summary>The bundle folders that hold only generated files.</summary>
    public static readonly string[] Folders = ["Models", "Atlas/Icons", "Atlas/Common", "FMOD", "Sounds"];

    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        yield return ("Models/Hero/Hero.glb", Figures.Human("Hero", Figures.Hero).ToGlb());
        yield return ("Models/Raider/Raider.glb", Figures.Human("Raider", Figures.Raider).ToGlb());
        foreach (var (figure, outfit) in new[] { ("Hero", Figures.Hero), ("Raider", Figures.Raider) })
        {
            foreach (var part in Figures.Parts.Keys)
                yield return ($"Models/{figure}/{figure}_{part}.glb", Figures.Human(figure, outfit, part).ToGlb());
        }
        yield return ("Models/Dog/Dog.glb", Figures.Dog().ToGlb());
        yield return ("Models/Buggy/Buggy.glb", Props.Buggy().ToGlb());
        yield return ("Models/Weapons/Blade.glb", Props.Blade().ToGlb());
        yield return ("Models/Weapons/Rifle.glb", Props.Rifle().ToGlb());

        var ground = Images.GroundTexture();
        yield return ("Models/Env/Ground.png", ground);
        yield return ("Models/Env/Ground.glb", Props.Ground(64, ground).ToGlb());
        yield return ("Models/Env/Pine.glb", Props.Pine(1).ToGlb());
        yield return ("Models/Env/Pine2.glb", Props.Pine(2).ToGlb());
        yield return ("Models/Env/Oak.glb", Props.Oak(3).ToGlb());
        yield return ("Models/Env/Bush.glb", Props.Bush().ToGlb());
        yield return ("Models/Env/Rock.glb", Props.Rock().ToGlb());
        yield return ("Models/Env/House.glb", Props.House().ToGlb());
        yield return ("Models/Env/Door.glb", Props.Door().ToGlb());
        yield return ("Models/Env/Wall.glb", Props.Wall().ToGlb());
        yield return ("Models/Env/Reeds.glb", Props.Reeds().ToGlb());
        yield return ("Models/Env/Crate.glb", Props.Crate().ToGlb());
        yield return ("Models/Env/Herb.glb", Props.Herb().ToGlb());
        yield return ("Models/Env/Barrel.glb", Props.Barrel().ToGlb());
        yield return ("Models/Env/Exit.glb", Props.Exit().ToGlb());

        foreach (var (name, png) in Images.Icons())
            yield return ($"Atlas/Icons/{name}.png", png);
        foreach (var (name, png) in Images.Sprites())
            yield return ($"Atlas/Common/{name}.png", png);

        var waves = Sounds.All().ToDictionary(s => s.Name, s => s.Wav);
        yield return ("FMOD/Master/Master.bank", Sounds.MasterBank(waves));
        yield return ("FMOD/Master/bundle.json", """{ "main": "Master" }"""u8.ToArray());
        yield return ("FMOD/Master-Strings/Master.strings.bank", Sounds.StringsBank());
        foreach (var (name, wav) in waves)
            yield return ($"Sounds/{name}.wav", wav);
    }
}
