namespace Sample.Art;

/// <summary>
/// Every generated file, by its path below the content's "bundles/" folder. The figures' models and controllers lie
/// beside the templates that use them ("Game/", "Units/", "Weapon/"), the dressing parts under "Head/", "Body/" and
/// "Legs/", the scenery under "Models/Env/", pictures under "Atlas/", the sound banks under "FMOD/" (the master bank and its
/// strings bank, each a bundle of its own as the sound manager loads them) and the loose waves under "Sounds/"; nothing
/// else in those folders is written by hand.
/// </summary>
public static class Catalog
{
    /// <summary>The bundle folders that hold only generated files.</summary>
    public static readonly string[] Folders =
    [
        "Models", "Atlas/Icons", "Atlas/Common", "Atlas/Marks", "Atlas/Skin_H", "Atlas/Skin_R", "FMOD", "Sounds", "Head", "Body", "Legs",
        "Face", "HairColor",
    ];

    /// <summary>The figures that are dressed from parts, with the first letter of their skin naming their skin atlas.</summary>
    public static readonly (string Name, Outfit Outfit)[] Dressed = [("Hero", Figures.Hero), ("Raider", Figures.Raider)];

    private static readonly byte[] White = Images.White();

    // A model as the game reads it, every material with a picture of its own.
    private static byte[] Glb(Model model) => model.Textured("White", White).ToGlb();

    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        // The skeleton of dressed views, and the whole figures for views that are not dressed.
        yield return ("Game/HumanRig.glb", Glb(Figures.Skeleton()));
        yield return ("Game/CircleMark.glb", Glb(Props.Mark(round: true)));
        yield return ("Game/RectMark.glb", Glb(Props.Mark(round: false)));
        foreach (var (figure, outfit) in Dressed)
        {
            yield return ($"Units/{figure}/{figure}Model.glb", Glb(figure == "Raider" ? Figures.Breakable(figure, outfit) : Figures.Human(figure, outfit)));
            foreach (var part in Figures.Parts.Keys)
                yield return ($"{part}/{figure}/{figure}_{part}.glb", Glb(Figures.Human(figure, outfit, part)));
            var atlas = $"Skin_{figure[0]}";
            yield return ($"Atlas/{atlas}/{atlas}.png", White);
            yield return ($"Atlas/{atlas}/{atlas}.json", SkinAtlas(atlas, figure));
        }
        // The picture of the breakable raider's own material, which its combined body and its pieces take.
        yield return ("Units/Raider/RaiderSkin.png", White);
        var human = Controllers.Human(["Hips/Spine"]);
        yield return ("Game/Human.controller.json", human);
        foreach (var (figure, _) in Dressed)
            yield return ($"Units/{figure}/{figure}.controller.json", human);
        yield return ("Units/Dog/Dog.controller.json", Controllers.Dog());
        yield return ("Units/Buggy/Buggy.controller.json", Controllers.Buggy());
        yield return ("Units/Dog/DogModel.glb", Glb(Figures.Dog()));

        // The whole figures once more on their own, for the title's scenery.
        foreach (var (figure, outfit) in Dressed)
            yield return ($"Models/{figure}/{figure}.glb", Glb(Figures.Human(figure, outfit)));
        yield return ("Models/Dog/Dog.glb", Glb(Figures.Dog()));
        yield return ("Units/Buggy/BuggyModel.glb", Glb(Props.Buggy()));
        yield return ("Units/Crate/CrateModel.glb", Glb(Props.Crate()));
        yield return ("Units/Pickup/PickupModel.glb", Glb(Props.Herb()));
        yield return ("Weapon/Blade/BladeModel.glb", Glb(Props.Blade()));
        yield return ("Weapon/Gun/GunModel.glb", Glb(Props.Rifle()));
        yield return ("FX/Common/Ring.png", Images.Ring());
        yield return ("Shared/FX/Dashes.png", Images.Dashes());
        yield return ("FX/Battle/Spot.png", Images.Spot());
        yield return ("FX/Weather/Spot.png", Images.Spot());
        yield return ("FX/Burn/Spot.png", Images.Spot());
        foreach (var file in EffectArt.Files())
            yield return file;

        var ground = Images.GroundTexture();
        yield return ("Models/Env/Ground.png", ground);
        yield return ("Models/Env/Ground.glb", Props.Ground(64, ground).ToGlb());
        yield return ("Models/Env/Land.glb", Props.Land(64, 40, ground).ToGlb());
        yield return ("Models/Env/Pine.glb", Glb(Props.Pine(1)));
        yield return ("Models/Env/Pine2.glb", Glb(Props.Pine(2)));
        yield return ("Models/Env/Oak.glb", Glb(Props.Oak(3)));
        yield return ("Models/Env/Bush.glb", Glb(Props.Bush()));
        yield return ("Models/Env/Rock.glb", Glb(Props.Rock()));
        yield return ("Models/Env/House.glb", Glb(Props.House()));
        yield return ("Models/Env/Door.glb", Glb(Props.Door()));
        yield return ("Models/Env/Wall.glb", Glb(Props.Wall()));
        yield return ("Models/Env/Reeds.glb", Glb(Props.Reeds()));
        yield return ("Models/Env/Crate.glb", Glb(Props.Crate()));
        yield return ("Models/Env/Herb.glb", Glb(Props.Herb()));
        yield return ("Models/Env/Barrel.glb", Glb(Props.Barrel()));
        yield return ("Models/Env/Exit.glb", Glb(Props.Exit()));

        foreach (var (name, png) in Images.Icons())
            yield return ($"Atlas/Icons/{name}.png", png);
        foreach (var (name, png) in Images.Sprites())
            yield return ($"Atlas/Common/{name}.png", png);
        yield return ("Atlas/Marks/Marks.png", MapMarks.Picture());
        yield return ("Atlas/Marks/Marks.atlas.json", MapMarks.Atlas());

        foreach (var file in Portraits.Files(Glb))
            yield return file;

        var waves = Sounds.All().ToDictionary(s => s.Name, s => s.Wav);
        yield return ("FMOD/Master/Master.bank", Sounds.MasterBank(waves));
        yield return ("FMOD/Master/bundle.json", """{ "main": "Master" }"""u8.ToArray());
        yield return ("FMOD/Master-Strings/Master.strings.bank", Sounds.StringsBank());
        foreach (var (name, wav) in waves)
            yield return ($"Sounds/{name}.wav", wav);
    }

    // The atlas of a skin: one white texture, with an entry for each part so that every part finds its place.
    private static byte[] SkinAtlas(string name, string figure)
    {
        var entries = string.Join(", ", Figures.Parts.Keys.Select(part =>
            $$"""{ "name": "{{figure}}_{{part}}", "uv": [0, 0, 1, 1] }"""));
        return System.Text.Encoding.UTF8.GetBytes($$"""
            { "name": "{{name}}",
              "components": [ { "type": "SkinAtlas", "fields": { "m_SkinTex": { "asset": "atlas/{{name}}/{{name}}" }, "m_List": [ {{entries}} ] } } ] }

            """);
    }
}
