using System.Numerics;

namespace Sample.Art;

/// <summary>
/// The still models: trees, the house with its door, walls, reeds, things to pick up and gather, the weapons, the buggy
/// and the ground. Each model is one mesh per node, standing on y 0 with its front toward +z.
/// </summary>
public static class Props
{
    /// <summary>A model of one node with one mesh.</summary>
    public static Model Single(string name, MeshBuilder builder, bool doubleSided = false)
    {
        var model = new Model();
        var material = model.AddMaterial(new ModelMaterial($"{name}Mat", Vector4.One, DoubleSided: doubleSided));
        model.AddNode(new ModelNode(name) { Mesh = model.AddMesh(name, builder.Build(), material) });
        return model;
    }

    public static Model Pine(uint seed)
    {
        var m = new MeshBuilder { Variation = 0.08f };
        PineInto(m, new Dice(seed));
        return Single("Pine", m);
    }

    private static void PineInto(MeshBuilder m, Dice dice)
    {
        m.Jitter = 0;
        var height = dice.Range(5.5f, 7f);
        m.Prism(Vector3.Zero, height * 0.35f, 0.22f, 0.16f, 6, Palette.Bark, turn: dice.Range(0, 1));
        m.Jitter = 0.08f;
        var tiers = 3;
        for (var i = 0; i < tiers; i++)
        {
            var y = (height * 0.22f) + (i * height * 0.22f);
            var radius = (1.9f - (i * 0.45f)) * dice.Range(0.9f, 1.1f);
            m.Prism(new Vector3(0, y, 0), height * 0.42f, radius, 0, 7, i % 2 == 0 ? Palette.Pine : MeshBuilder.Lighter(Palette.Pine, 1.12f), turn: dice.Range(0, 1));
        }
    }

    public static Model Oak(uint seed)
    {
        var m = new MeshBuilder { Variation = 0.08f };
        OakInto(m, new Dice(seed));
        return Single("Oak", m);
    }

    private static void OakInto(MeshBuilder m, Dice dice)
    {
        var place = m.Transform;
        m.Jitter = 0;
        m.Prism(Vector3.Zero, 2.4f, 0.3f, 0.2f, 6, Palette.Bark);
        m.Transform = Matrix4x4.CreateRotationZ(0.5f, new Vector3(0, 1.8f, 0)) * place;
        m.Prism(new Vector3(0, 1.8f, 0), 1.2f, 0.12f, 0.08f, 5, Palette.Bark);
        m.Transform = place;
        m.Jitter = 0.12f;
        foreach (var (x, y, z, r) in (ReadOnlySpan<(float, float, float, float)>)[(0, 3.6f, 0, 1.8f), (0.9f, 3.0f, 0.5f, 1.2f), (-0.8f, 3.2f, -0.4f, 1.3f), (0.2f, 4.6f, -0.3f, 1.1f)])
        {
            var k = dice.Range(0.9f, 1.1f);
            m.Ball(new Vector3(x, y, z), new Vector3(r, r * 0.85f, r) * k, 7, 5, dice.Range(0, 1) > 0.5f ? Palette.Leaf : MeshBuilder.Darker(Palette.Leaf, 0.88f));
        }
    }

    public static Model Bush()
    {
        var m = new MeshBuilder { Variation = 0.1f };
        BushInto(m);
        return Single("Bush", m);
    }

    private static void BushInto(MeshBuilder m)
    {
        m.Jitter = 0.06f;
        m.Ball(new Vector3(0, 0.45f, 0), new Vector3(0.7f, 0.5f, 0.7f), 6, 4, Palette.Leaf);
        m.Ball(new Vector3(0.45f, 0.35f, 0.2f), new Vector3(0.45f, 0.35f, 0.45f), 6, 4, MeshBuilder.Darker(Palette.Leaf, 0.9f));
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(0.3f, 0.55f), (-0.4f, 0.4f), (0.1f, -0.6f)])
            m.Box(new Vector3(x, 0.7f, z), new Vector3(0.09f, 0.09f, 0.09f), Palette.Berry);
    }

    public static Model Rock()
    {
        var m = new MeshBuilder { Variation = 0.1f };
        RockInto(m);
        return Single("Rock", m);
    }

    private static void RockInto(MeshBuilder m)
    {
        m.Jitter = 0.12f;
        m.Ball(new Vector3(0, 0.35f, 0), new Vector3(0.9f, 0.6f, 0.7f), 6, 4, Palette.Stone);
        m.Ball(new Vector3(0.7f, 0.2f, 0.3f), new Vector3(0.4f, 0.3f, 0.4f), 5, 3, Palette.StoneDark);
    }

    /// <summary>
    /// A house of 6 m by 5 m with a door gap in the front, windows and a gabled roof under its own node "Roof"; the door
    /// is its own model.
    /// </summary>
    public static Model House()
    {
        var m = new MeshBuilder { Variation = 0.03f };
        const float W = 6f, D = 5f, H = 2.8f, T = 0.2f, Door = 1.6f;
        // Stone footing, plaster walls with timber corners.
        m.Box(new Vector3(0, 0.15f, 0), new Vector3(W + 0.2f, 0.3f, D + 0.2f), Palette.StoneDark);
        m.Box(new Vector3(0, H / 2, (-D / 2) + (T / 2)), new Vector3(W, H, T), Palette.Plaster);
        m.Box(new Vector3((-W / 2) + (T / 2), H / 2, 0), new Vector3(T, H, D), Palette.Plaster);
        m.Box(new Vector3((W / 2) - (T / 2), H / 2, 0), new Vector3(T, H, D), Palette.Plaster);
        var side = (W - Door) / 2;
        m.Box(new Vector3((-W / 2) + (side / 2), H / 2, (D / 2) - (T / 2)), new Vector3(side, H, T), Palette.Plaster);
        m.Box(new Vector3((W / 2) - (side / 2), H / 2, (D / 2) - (T / 2)), new Vector3(side, H, T), Palette.Plaster);
        m.Box(new Vector3(0, 2.45f, (D / 2) - (T / 2)), new Vector3(Door, 0.7f, T), Palette.Plaster);
        m.Box(new Vector3(0, 2.15f, (D / 2) + 0.02f), new Vector3(Door + 0.3f, 0.14f, 0.1f), Palette.Timber);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-W / 2, -D / 2), (W / 2, -D / 2), (-W / 2, D / 2), (W / 2, D / 2)])
            m.Box(new Vector3(x, H / 2, z), new Vector3(0.26f, H, 0.26f), Palette.Timber);
        m.Box(new Vector3(0, H - 0.1f, (D / 2) + 0.02f), new Vector3(W, 0.18f, 0.1f), Palette.Timber);
        m.Box(new Vector3(0, H - 0.1f, (-D / 2) - 0.02f), new Vector3(W, 0.18f, 0.1f), Palette.Timber);
        // Windows: a dark pane in a timber frame with a sill.
        foreach (var (x, z, facing) in (ReadOnlySpan<(float, float, int)>)[(-1.9f, D / 2, 1), (1.9f, D / 2, 1), (0, -D / 2, -1)])
        {
            var f = facing * 0.03f;
            m.Box(new Vector3(x, 1.55f, z + f), new Vector3(0.9f, 0.8f, 0.04f), Palette.Timber);
            m.Box(new Vector3(x, 1.55f, z + (f * 1.8f)), new Vector3(0.72f, 0.62f, 0.04f), MeshBuilder.Darker(Palette.Water, 0.55f));
            m.Box(new Vector3(x, 1.55f, z + (f * 2.2f)), new Vector3(0.06f, 0.62f, 0.03f), Palette.Timber);
            m.Box(new Vector3(x, 1.12f, z + (f * 3)), new Vector3(1.0f, 0.08f, 0.14f), Palette.Timber);
        }
        foreach (var (x, facing) in (ReadOnlySpan<(float, int)>)[(-W / 2, -1), (W / 2, 1)])
        {
            m.Box(new Vector3(x + (facing * 0.03f), 1.55f, 0), new Vector3(0.04f, 0.8f, 0.9f), Palette.Timber);
            m.Box(new Vector3(x + (facing * 0.055f), 1.55f, 0), new Vector3(0.04f, 0.62f, 0.72f), MeshBuilder.Darker(Palette.Water, 0.55f));
        }
        // Roof: two slopes meeting at the ridge, gables of plaster, a chimney; a node of its own, which the game takes
        // away while the player is inside.
        var roof = new MeshBuilder { Variation = 0.03f };
        const float Over = 0.4f, Ridge = 4.6f;
        var l = new Vector3((-W / 2) - Over, H - 0.15f, (-D / 2) - Over);
        var r = new Vector3((W / 2) + Over, H - 0.15f, (-D / 2) - Over);
        var lf = new Vector3((-W / 2) - Over, H - 0.15f, (D / 2) + Over);
        var rf = new Vector3((W / 2) + Over, H - 0.15f, (D / 2) + Over);
        var rl = new Vector3(0, Ridge, (-D / 2) - Over);
        var rr = new Vector3(0, Ridge, (D / 2) + Over);
        var thick = new Vector3(0, 0.14f, 0);
        roof.Quad(l + thick, lf + thick, rr + thick, rl + thick, Palette.Roof);
        roof.Quad(r + thick, rl + thick, rr + thick, rf + thick, MeshBuilder.Darker(Palette.Roof, 0.92f));
        roof.Quad(l, rl, rr, lf, MeshBuilder.Darker(Palette.Roof, 0.6f));
        roof.Quad(r, rf, rr, rl, MeshBuilder.Darker(Palette.Roof, 0.6f));
        roof.Quad(l, l + thick, rl + thick, rl, MeshBuilder.Darker(Palette.Roof, 0.7f));
        roof.Quad(rl, rl + thick, r + thick, r, MeshBuilder.Darker(Palette.Roof, 0.7f));
        roof.Quad(lf, rr, rr + thick, lf + thick, MeshBuilder.Darker(Palette.Roof, 0.7f));
        roof.Quad(rr, rf, rf + thick, rr + thick, MeshBuilder.Darker(Palette.Roof, 0.7f));
        foreach (var z in (ReadOnlySpan<float>)[(D / 2) - 0.05f, (-D / 2) + 0.05f])
        {
            var (a, b, c) = (new Vector3(-W / 2, H, z), new Vector3(W / 2, H, z), new Vector3(0, Ridge - 0.1f, z));
            if (z > 0)
                roof.Triangle(a, b, c, Palette.Plaster);
            else
                roof.Triangle(b, a, c, Palette.Plaster);
        }
        roof.Box(new Vector3(1.6f, 4.2f, -1.0f), new Vector3(0.5f, 1.6f, 0.5f), Palette.StoneDark);
        roof.Box(new Vector3(1.6f, 5.05f, -1.0f), new Vector3(0.6f, 0.1f, 0.6f), Palette.Stone);
        // A floor inside.
        m.Box(new Vector3(0, 0.31f, 0), new Vector3(W - 0.4f, 0.02f, D - 0.4f), Palette.Timber);
        var model = Single("House", m);
        model.AddNode(new ModelNode("Roof") { Mesh = model.AddMesh("HouseRoof", roof.Build(), 0) }, 0);
        return model;
    }

    /// <summary>The house's door, 1.6 m wide: planks with a handle, hinged at x 0 and reaching along +x.</summary>
    public static Model Door()
    {
        var m = new MeshBuilder { Variation = 0.06f };
        for (var i = 0; i < 5; i++)
            m.Box(new Vector3(0.16f + (i * 0.32f), 1.05f, 0), new Vector3(0.3f, 2.1f, 0.08f), i % 2 == 0 ? Palette.Timber : MeshBuilder.Darker(Palette.Timber, 0.9f));
        m.Box(new Vector3(0.8f, 0.5f, 0.05f), new Vector3(1.55f, 0.12f, 0.04f), MeshBuilder.Darker(Palette.Timber, 0.75f));
        m.Box(new Vector3(0.8f, 1.6f, 0.05f), new Vector3(1.55f, 0.12f, 0.04f), MeshBuilder.Darker(Palette.Timber, 0.75f));
        m.Box(new Vector3(1.4f, 1.05f, 0.08f), new Vector3(0.06f, 0.16f, 0.06f), Palette.Charcoal);
        return Single("Door", m);
    }

    /// <summary>A dry-stone wall of 4 m along x, 1.4 m high, with a cap of flat stones.</summary>
    public static Model Wall()
    {
        var dice = new Dice(77);
        var m = new MeshBuilder { Variation = 0.12f };
        for (var row = 0; row < 3; row++)
        {
            var x = -2f;
            var y = 0.05f + (row * 0.42f);
            while (x < 2f - 0.05f)
            {
                var length = MathF.Min(dice.Range(0.5f, 0.9f), 2f - x);
                m.Box(new Vector3(x + (length / 2), y + 0.2f, dice.Range(-0.03f, 0.03f)), new Vector3(length - 0.04f, 0.38f, dice.Range(0.46f, 0.54f)),
                    dice.Range(0, 1) > 0.6f ? Palette.StoneDark : Palette.Stone);
                x += length;
            }
        }
        m.Box(new Vector3(0, 1.35f, 0), new Vector3(4.06f, 0.1f, 0.6f), MeshBuilder.Lighter(Palette.Stone, 1.1f));
        return Single("Wall", m);
    }

    /// <summary>A bed of reeds: leaning blades with brown heads, about 1.6 m tall, in a circle of 1.2 m.</summary>
    public static Model Reeds()
    {
        var dice = new Dice(5);
        var m = new MeshBuilder { Variation = 0.1f };
        for (var i = 0; i < 26; i++)
        {
            var angle = dice.Range(0, MathF.Tau);
            var radius = MathF.Sqrt(dice.Range(0, 1)) * 1.2f;
            var root = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            var height = dice.Range(1.1f, 1.8f);
            var tip = root + new Vector3(dice.Range(-0.3f, 0.3f), height, dice.Range(-0.3f, 0.3f));
            m.Blade(root, tip, dice.Range(0.05f, 0.09f), i % 3 == 0 ? MeshBuilder.Darker(Palette.Reed, 0.85f) : Palette.Reed);
            if (i % 4 == 0)
            {
                var head = Vector3.Lerp(root, tip, 0.85f);
                m.Prism(head, 0.22f, 0.03f, 0.03f, 5, Palette.ReedTip);
            }
        }
        return Single("Reeds", m, doubleSided: true);
    }

    public static Model Crate()
    {
        var m = new MeshBuilder { Variation = 0.05f };
        m.Box(new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.7f, 0.7f), Palette.Timber);
        foreach (var z in (ReadOnlySpan<float>)[0.355f, -0.355f])
        {
            m.Box(new Vector3(0, 0.35f, z), new Vector3(0.72f, 0.1f, 0.02f), MeshBuilder.Darker(Palette.Timber, 0.7f));
            m.Box(new Vector3(0, 0.35f, z), new Vector3(0.1f, 0.72f, 0.02f), MeshBuilder.Darker(Palette.Timber, 0.7f));
        }
        m.Box(new Vector3(0, 0.71f, 0), new Vector3(0.3f, 0.02f, 0.3f), Palette.Gold);
        return Single("Crate", m);
    }

    /// <summary>A healing herb to gather: a low rosette of leaves with a pale flower.</summary>
    public static Model Herb()
    {
        var m = new MeshBuilder { Variation = 0.1f };
        for (var i = 0; i < 7; i++)
        {
            var a = i * MathF.Tau / 7;
            m.Blade(Vector3.Zero, new Vector3(MathF.Cos(a) * 0.35f, 0.3f, MathF.Sin(a) * 0.35f), 0.14f, Palette.Herb);
        }
        m.Prism(Vector3.Zero, 0.45f, 0.015f, 0.015f, 4, Palette.GrassDark);
        m.Ball(new Vector3(0, 0.48f, 0), new Vector3(0.07f), 5, 3, Palette.White);
        return Single("Herb", m, doubleSided: true);
    }

    public static Model Barrel()
    {
        var m = new MeshBuilder { Variation = 0.05f };
        m.Prism(Vector3.Zero, 0.45f, 0.3f, 0.36f, 10, Palette.Timber);
        m.Prism(new Vector3(0, 0.45f, 0), 0.45f, 0.36f, 0.3f, 10, Palette.Timber, MeshBuilder.Darker(Palette.Timber, 0.8f));
        m.Prism(new Vector3(0, 0.12f, 0), 0.06f, 0.32f, 0.33f, 10, Palette.Charcoal);
        m.Prism(new Vector3(0, 0.72f, 0), 0.06f, 0.33f, 0.32f, 10, Palette.Charcoal);
        return Single("Barrel", m);
    }

    /// <summary>The way out: two posts with a banner between them.</summary>
    public static Model Exit()
    {
        var m = new MeshBuilder { Variation = 0.04f };
        m.Box(new Vector3(-1.3f, 1.5f, 0), new Vector3(0.2f, 3f, 0.2f), Palette.Timber);
        m.Box(new Vector3(1.3f, 1.5f, 0), new Vector3(0.2f, 3f, 0.2f), Palette.Timber);
        m.Box(new Vector3(0, 2.9f, 0), new Vector3(3f, 0.16f, 0.16f), Palette.Timber);
        m.Box(new Vector3(0, 2.4f, 0), new Vector3(2.2f, 0.8f, 0.04f), Palette.Gold);
        m.Box(new Vector3(0, 2.4f, 0.025f), new Vector3(1.2f, 0.2f, 0.02f), Palette.Orange);
        return Single("Exit", m);
    }

    /// <summary>The flat disc or box that stands in for a unit's model while it downloads.</summary>
    public static Model Mark(bool round)
    {
        var m = new MeshBuilder();
        if (round)
            m.Prism(new Vector3(0, 0, 0), 1f, 0.5f, 0.45f, 12, Palette.Slate, Palette.Steel);
        else
            m.Box(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), Palette.Slate, 0.9f);
        return Single(round ? "Circle" : "Rect", m);
    }

    /// <summary>A blade held at its grip, the edge toward +z, and the point "FIRE" at its tip.</summary>
    public static Model Blade()
    {
        var m = new MeshBuilder();
        m.Box(new Vector3(0, 0, -0.06f), new Vector3(0.035f, 0.035f, 0.16f), Palette.Leather);
        m.Box(new Vector3(0, 0, -0.15f), new Vector3(0.05f, 0.05f, 0.04f), Palette.Gold);
        m.Box(new Vector3(0, 0, 0.03f), new Vector3(0.2f, 0.04f, 0.04f), Palette.Gold);
        m.TaperedBox(new Vector3(0, -0.01f, 0.05f), new Vector2(0.012f, 0.06f), new Vector2(0.006f, 0.045f), 0.02f, Palette.Steel);
        m.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2);
        m.TaperedBox(new Vector3(0, 0.05f, 0), new Vector2(0.06f, 0.012f), new Vector2(0.01f, 0.004f), 0.72f, Palette.Steel);
        var model = Single("Blade", m);
        model.AddNode(new ModelNode("FIRE") { Translation = new Vector3(0, 0, 0.7f) }, 0);
        return model;
    }

    /// <summary>A rifle held at its grip, the barrel toward -y, and the muzzle point "WFIRE".</summary>
    public static Model Rifle()
    {
        var m = new MeshBuilder { Variation = 0.03f };
        m.Box(new Vector3(0, 0.08f, -0.04f), new Vector3(0.05f, 0.3f, 0.1f), Palette.Timber);
        m.Box(new Vector3(0, 0.28f, -0.06f), new Vector3(0.06f, 0.16f, 0.14f), MeshBuilder.Darker(Palette.Timber, 0.85f));
        m.Box(new Vector3(0, -0.12f, -0.02f), new Vector3(0.06f, 0.24f, 0.08f), Palette.Charcoal);
        m.Box(new Vector3(0, -0.06f, -0.09f), new Vector3(0.04f, 0.12f, 0.06f), Palette.Charcoal);
        m.Transform = Matrix4x4.CreateRotationX(MathF.PI);
        m.Prism(new Vector3(0, 0.2f, 0.0f), 0.42f, 0.018f, 0.016f, 6, Palette.Steel);
        m.Transform = Matrix4x4.Identity;
        m.Box(new Vector3(0, -0.16f, 0.035f), new Vector3(0.02f, 0.05f, 0.03f), Palette.Steel);
        var model = Single("Rifle", m);
        model.AddNode(new ModelNode("WFIRE") { Translation = new Vector3(0, -0.62f, 0) }, 0);
        return model;
    }

    /// <summary>A small buggy: a body with a roll bar, four wheels of their own, a seat, a gun mount and an exhaust.</summary>
    public static Model Buggy()
    {
        var body = new MeshBuilder { Variation = 0.04f };
        body.TaperedBox(new Vector3(0, 0.35f, 0), new Vector2(1.3f, 2.6f), new Vector2(1.2f, 2.3f), 0.35f, Palette.Paint);
        body.TaperedBox(new Vector3(0, 0.7f, 0.7f), new Vector2(1.1f, 0.8f), new Vector2(1.0f, 0.5f), 0.18f, Palette.Paint);
        body.Box(new Vector3(0, 0.62f, 1.31f), new Vector3(1.2f, 0.18f, 0.1f), Palette.Charcoal);
        body.Box(new Vector3(0.4f, 0.58f, 1.32f), new Vector3(0.2f, 0.1f, 0.04f), Palette.Gold);
        body.Box(new Vector3(-0.4f, 0.58f, 1.32f), new Vector3(0.2f, 0.1f, 0.04f), Palette.Gold);
        body.Box(new Vector3(0, 0.82f, -0.3f), new Vector3(0.55f, 0.12f, 0.55f), Palette.Leather);
        body.Box(new Vector3(0, 1.08f, -0.55f), new Vector3(0.55f, 0.45f, 0.1f), Palette.Leather);
        foreach (var x in (ReadOnlySpan<float>)[-0.55f, 0.55f])
        {
            body.Box(new Vector3(x, 1.2f, -0.7f), new Vector3(0.08f, 0.9f, 0.08f), Palette.Charcoal);
            body.Box(new Vector3(x, 0.5f, 0.95f), new Vector3(0.25f, 0.06f, 0.5f), Palette.Charcoal);
            body.Box(new Vector3(x, 0.5f, -0.95f), new Vector3(0.25f, 0.06f, 0.5f), Palette.Charcoal);
        }
        body.Box(new Vector3(0, 1.62f, -0.7f), new Vector3(1.18f, 0.08f, 0.08f), Palette.Charcoal);
        body.Prism(new Vector3(0.45f, 0.4f, -1.3f), 0.2f, 0.06f, 0.06f, 6, Palette.Steel);
        // A wheel's mesh lies along its own z axis. The driver spins a wheel by setting its node's whole rotation about
        // that axis, so each wheel hangs unturned under an axle node that points z along the axle.
        var wheel = new MeshBuilder { Variation = 0.05f, Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) };
        wheel.Prism(new Vector3(0, -0.14f, 0), 0.28f, 0.38f, 0.38f, 10, Palette.Tyre, Palette.Steel);
        var model = new Model();
        var material = model.AddMaterial(new ModelMaterial("BuggyMat", Vector4.One));
        var root = model.AddNode(new ModelNode("Buggy") { Mesh = model.AddMesh("BuggyBody", body.Build(), material) });
        var wheelMesh = model.AddMesh("BuggyWheel", wheel.Build(), material);
        foreach (var (name, x, z) in (ReadOnlySpan<(string, float, float)>)[("FL", 0.72f, 0.95f), ("FR", -0.72f, 0.95f), ("BL", 0.72f, -0.95f), ("BR", -0.72f, -0.95f)])
        {
            var axle = model.AddNode(new ModelNode($"Axle_{name}") { Translation = new Vector3(x, 0.38f, z), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) }, root);
            model.AddNode(new ModelNode($"Wheel_{name}") { Mesh = wheelMesh }, axle);
        }
        model.AddNode(new ModelNode("Seat") { Translation = new Vector3(0, 0.9f, -0.3f) }, root);
        model.AddNode(new ModelNode("FirePoint") { Translation = new Vector3(0, 1.7f, -0.7f) }, root);
        model.AddNode(new ModelNode("Exhaust") { Translation = new Vector3(0.45f, 0.5f, -1.35f) }, root);
        return model;
    }

    /// <summary>
    /// The ground: <paramref name="size"/> metres square, the texture repeated every 4 m, tinted in patches. The file's x
    /// runs from -size to 0, so that in the game's mirrored frame the ground covers x and z from 0 to size, as the map does.
    /// </summary>
    public static Model Ground(float size, byte[] texture)
    {
        var mesh = GroundMesh(0, size, size / GroundCells, (_, _) => true);
        var model = new Model();
        model.Images.Add(("Ground", texture));
        var material = model.AddMaterial(new ModelMaterial("GroundMat", Vector4.One, Image: 0));
        model.AddNode(new ModelNode("Ground") { Mesh = model.AddMesh("Ground", mesh, material) });
        return model;
    }

    private const int GroundCells = 32;

    /// <summary>
    /// The country around a ground of <paramref name="size"/> metres: the same ground running on for
    /// <paramref name="border"/> metres past each edge, with a belt of trees, bushes and rocks just outside the edge, so
    /// that a camera at the map's edge looks at land. It has no collider and stands off the ground layer, so it is
    /// neither walked on nor built into the navigation.
    /// </summary>
    public static Model Land(float size, float border, byte[] texture)
    {
        var step = size / GroundCells;
        bool Outside(float x, float z) => x < 0 || z < 0 || x >= size || z >= size;
        var ground = GroundMesh(-border, size + border, step, Outside);

        // The belt is cut into tiles of its own, each a node, so that the camera and the shadow pass each draw only
        // the tiles in their view, not the whole ring round the map.
        const float Belt = 16f, Spacing = 3.2f, Tile = 16f;
        var tiles = new SortedDictionary<(int, int), MeshBuilder>();
        var dice = new Dice(41);
        for (var x = -Belt; x < size + Belt; x += Spacing)
        {
            for (var z = -Belt; z < size + Belt; z += Spacing)
            {
                var (px, pz) = (x + dice.Range(-1.2f, 1.2f), z + dice.Range(-1.2f, 1.2f));
                // Nearer the edge the belt is thick; it thins out into open land. A metre past the edge stays clear.
                var past = MathF.Max(MathF.Max(-px, px - size), MathF.Max(-pz, pz - size));
                var (kind, turn, scale) = (dice.Range(0, 1), dice.Range(0, MathF.Tau), dice.Range(0.75f, 1.05f));
                if (past < 1.5f || past > Belt || dice.Range(0, 1) > 1.1f - (past / Belt))
                    continue;
                // The camera looks north from above the south side, where tall trees would hide the player.
                if (pz < 0 && past < 10f)
                    kind = 0.7f + (kind * 0.3f);
                var key = ((int)MathF.Floor((px + Belt) / Tile), (int)MathF.Floor((pz + Belt) / Tile));
                if (!tiles.TryGetValue(key, out var trees))
                    tiles.Add(key, trees = new MeshBuilder { Variation = 0.08f });
                trees.Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(-px, 0, pz);
                if (kind < 0.45f)
                    PineInto(trees, dice);
                else if (kind < 0.7f)
                    OakInto(trees, dice);
                else if (kind < 0.9f)
                    BushInto(trees);
                else
                    RockInto(trees);
            }
        }

        var model = new Model();
        model.Images.Add(("Ground", texture));
        var groundMat = model.AddMaterial(new ModelMaterial("LandMat", Vector4.One, Image: 0));
        var treeMat = model.AddMaterial(new ModelMaterial("LandTreesMat", Vector4.One));
        var root = model.AddNode(new ModelNode("Land") { Mesh = model.AddMesh("Land", ground, groundMat) });
        foreach (var ((i, j), trees) in tiles)
            model.AddNode(new ModelNode($"LandTrees{i}_{j}") { Mesh = model.AddMesh($"LandTrees{i}_{j}", trees.Build(), treeMat) }, root);
        return model;
    }

    /// <summary>
    /// A square grid of ground from <paramref name="from"/> to <paramref name="to"/> metres on x and z, with the cells
    /// that <paramref name="keep"/> takes by their lower corner; texture and tint follow the place, so that two grids
    /// meet without a seam. The file's x is mirrored, as for <see cref="Ground"/>.
    /// </summary>
    private static MeshData GroundMesh(float from, float to, float step, Func<float, float, bool> keep)
    {
        static Vector4 Tint(float x, float z)
        {
            var n = Noise.Smooth(x * 0.08f, z * 0.08f, 3) * 0.6f + (Noise.Smooth(x * 0.25f, z * 0.25f, 9) * 0.4f);
            return Vector4.Lerp(new Vector4(0.86f, 0.92f, 0.8f, 1), new Vector4(1.05f, 1.0f, 0.86f, 1), n);
        }
        var mesh = new MeshBuilder().Build();
        var cells = (int)MathF.Round((to - from) / step);
        for (var i = 0; i <= cells; i++)
        {
            for (var j = 0; j <= cells; j++)
            {
                var (x, z) = (from + (i * step), from + (j * step));
                mesh.Positions.Add(new Vector3(-x, 0, z));
                mesh.Normals.Add(Vector3.UnitY);
                var tint = Tint(x, z);
                mesh.Colors.Add(new Vector4(MathF.Min(tint.X, 1), MathF.Min(tint.Y, 1), MathF.Min(tint.Z, 1), 1));
                mesh.Uvs.Add(new Vector2(x / 4f, z / 4f));
                mesh.Bones.Add(0);
            }
        }
        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                if (!keep(from + (i * step), from + (j * step)))
                    continue;
                var a = (i * (cells + 1)) + j;
                var b = a + cells + 1;
                // Anticlockwise seen from above (+y), with b toward -x in the file: a, b, b+1, a+1.
                mesh.Indices.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }
        return mesh;
    }
}

/// <summary>Smooth value noise in [0, 1] on a grid, fixed by its seed.</summary>
public static class Noise
{
    public static float Smooth(float x, float y, uint seed)
    {
        var (ix, iy) = ((int)MathF.Floor(x), (int)MathF.Floor(y));
        var (fx, fy) = (x - ix, y - iy);
        fx = fx * fx * (3 - (2 * fx));
        fy = fy * fy * (3 - (2 * fy));
        float At(int a, int b) => (Hash.Mix((uint)a * 73856093u ^ (uint)b * 19349663u ^ seed * 83492791u) & 0xFFFF) / 65535f;
        var top = At(ix, iy) + ((At(ix + 1, iy) - At(ix, iy)) * fx);
        var bottom = At(ix, iy + 1) + ((At(ix + 1, iy + 1) - At(ix, iy + 1)) * fx);
        return top + ((bottom - top) * fy);
    }

    /// <summary>Noise that repeats every <paramref name="period"/> cells, for textures that tile.</summary>
    public static float Tiled(float x, float y, int period, uint seed)
    {
        var (ix, iy) = ((int)MathF.Floor(x), (int)MathF.Floor(y));
        var (fx, fy) = (x - ix, y - iy);
        fx = fx * fx * (3 - (2 * fx));
        fy = fy * fy * (3 - (2 * fy));
        float At(int a, int b)
        {
            a = ((a % period) + period) % period;
            b = ((b % period) + period) % period;
            return (Hash.Mix((uint)a * 73856093u ^ (uint)b * 19349663u ^ seed * 83492791u) & 0xFFFF) / 65535f;
        }
        var top = At(ix, iy) + ((At(ix + 1, iy) - At(ix, iy)) * fx);
        var bottom = At(ix, iy + 1) + ((At(ix + 1, iy + 1) - At(ix, iy + 1)) * fx);
        return top + ((bottom - top) * fy);
    }
}
