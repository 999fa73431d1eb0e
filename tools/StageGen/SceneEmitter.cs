/*
 * Builds five scenery templates as JSON trees, one for each theme. All lists the themes and hands
 * each to Build, which sets the sky, the light and a ground slab, then calls the theme's own prop
 * method to fill a "props" child. Four of those methods scatter objects through Spots, while
 * Island computes its palms from fixed centres. One seeded Random is passed through a whole theme,
 * so the order and number of draws decide the layout, and an added draw moves everything placed
 * after it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Bombard.Editor.TemplateJson;

namespace StageGen;

/// <summary>
/// The environments a scene skin swaps in around the play field: sky and light, the ground far below the
/// platform, and props in the distance. Nothing here collides; the play field itself survives the change.
/// </summary>
public static class SceneEmitter
{
    /// <summary>
    /// Sky and light colours stay as vectors so that Mid can average them before they become JSON.
    /// Ground is used as it is, so it is already a JSON array.
    /// </summary>
    private sealed record Theme(string Name, Vector4 SkyTop, Vector4 SkyBottom, Vector3 Light, Vector4 LightColour, float Ambient,
        JsonArray Ground, Action<JsonObject, Random> Props);

    /// <summary>
    /// Runs lazily: each scene is built when the caller steps to it, and a second enumeration
    /// builds new nodes with the same content, since the seeds are fixed.
    /// </summary>
    public static IEnumerable<(string Name, JsonObject Node)> All()
    {
        Theme[] themes =
        [
            new("Scene_caoyuan", C(110, 180, 250), C(210, 236, 255), new(-0.4f, -1f, 0.5f), C(255, 248, 230), 0.45f, Rgba(104, 176, 84), Meadow),
            new("Scene_shamo", C(240, 170, 90), C(255, 226, 170), new(0.5f, -0.8f, 0.4f), C(255, 230, 190), 0.5f, Rgba(226, 190, 120), Desert),
            new("Scene_xueshan", C(150, 190, 230), C(236, 244, 255), new(-0.3f, -1f, 0.3f), C(240, 245, 255), 0.5f, Rgba(206, 220, 238), Snow),
            new("Scene_haidao", C(70, 170, 240), C(190, 240, 255), new(0.3f, -1f, 0.6f), C(255, 250, 235), 0.5f, Rgba(24, 96, 170), Island),
            new("Scene_yewan", C(14, 20, 56), C(60, 50, 110), new(-0.2f, -1f, 0.4f), C(170, 180, 255), 0.35f, Rgba(30, 44, 70), Night),
        ];
        foreach (var t in themes) yield return (t.Name, Build(t));
    }

    private static Vector4 C(int r, int g, int b) => new(r, g, b, 255);

    private static JsonArray Col(Vector4 v) => Rgba((int)v.X, (int)v.Y, (int)v.Z, (int)v.W);

    /// <summary>
    /// Averages per channel, and Col then cuts off fractions: 250 and 255 give 252.5, written as
    /// 252. Alpha stays 255, as both inputs carry it.
    /// </summary>
    private static JsonArray Mid(Vector4 a, Vector4 b) => Col((a + b) / 2f);

    private static JsonObject Build(Theme t)
    {
        var root = Obj(t.Name, Vector3.Zero);
        root.With(Comp("Sky", ("Top", Col(t.SkyTop)), ("Horizon", Col(t.SkyBottom)), ("Bottom", Mid(t.SkyBottom, t.SkyTop))));
        root.With(Comp("SceneLight", ("direction", Vec(t.Light)), ("colour", Col(t.LightColour)), ("ambient", R(t.Ambient))));
        // The slab is 2 high and centred at -32, so its top lies at -31. That is the height the
        // prop methods use as their floor; move one and the others must follow.
        var ground = Obj("ground", new Vector3(0, -32, 60));
        ground.With(Comp("MeshRenderer", ("Mesh", "Box"), ("Size", Vec(420, 2, 420)), ("Color", t.Ground)));
        root.Child(ground);
        var props = Obj("props");
        // The seed depends only on the length of the name, so output repeats from run to run. A
        // 13-letter name gives 102947, and names of equal length share a seed; renaming a scene to
        // another length reshuffles its props.
        t.Props(props, new Random(t.Name.Length * 7919));
        root.Child(props);
        return root;
    }

    private static JsonObject Mesh(string name, string mesh, Vector3 pos, Vector3 size, JsonArray colour, Vector3? rotation = null, bool transparent = false)
    {
        var o = Obj(name, pos, rotation);
        o.With(Comp("MeshRenderer", ("Mesh", mesh), ("Size", Vec(size)), ("Color", colour), ("Transparent", transparent)));
        return o;
    }

    /// <summary>Spots around and beyond the platform, never between the cannon and the structure.</summary>
    private static IEnumerable<Vector3> Spots(Random r, int count, float y)
    {
        // Being lazy, this loop takes its draws in between those of the caller's loop body. A
        // caller that draws a height per spot therefore changes where the next spot falls.
        for (int i = 0; i < count; i++)
        {
            // Sides alternate, even indexes to the left. The distance starts at 14, so x lies
            // between 14 and 84 away from the centre line, which keeps the middle clear.
            float side = i % 2 == 0 ? -1 : 1;
            float x = side * (14 + (float)r.NextDouble() * 70);
            float z = -10 + (float)r.NextDouble() * 150;
            // Every fifth spot, starting with the first, may fall in the middle (x from -60 to 60)
            // but only from z 60 onwards. The two draws above are still spent, so such a spot uses
            // four.
            if (i % 5 == 0) { x = -60 + (float)r.NextDouble() * 120; z = 60 + (float)r.NextDouble() * 90; }
            yield return new Vector3(x, y, z);
        }
    }

    private static void Clouds(JsonObject props, Random r, JsonArray colour, int count)
    {
        int n = 0;
        foreach (var p in Spots(r, count, 0))
        {
            // Only x and z of the spot matter here; the height is drawn anew between 22 and 40,
            // and the extra 30 in z pushes clouds further back.
            var at = new Vector3(p.X * 0.8f, 22 + (float)r.NextDouble() * 18, p.Z + 30);
            float s = 6 + (float)r.NextDouble() * 8;
            props.Child(Mesh("cloud" + n, "Sphere", at, new Vector3(s, s * 0.35f, s * 0.6f), colour));
            // A smaller second puff overlaps the first, shifted by 0.4 of its width. The counter
            // rises only here, so both puffs carry the same number.
            props.Child(Mesh("cloudb" + n++, "Sphere", at + new Vector3(s * 0.4f, 0.6f, 0), new Vector3(s * 0.6f, s * 0.3f, s * 0.5f), colour));
        }
    }

    private static void Meadow(JsonObject props, Random r)
    {
        int n = 0;
        foreach (var p in Spots(r, 26, -31))
        {
            float h = 5 + (float)r.NextDouble() * 5;
            // Meshes are placed by their centres, so half the height is added to stand the trunk
            // on the ground. The crown's centre is 2.5 above the trunk top with a radius of 3, so
            // it sinks 0.5 into it.
            props.Child(Mesh("trunk" + n, "Cylinder", p + new Vector3(0, h / 2, 0), new Vector3(1.2f, h, 1.2f), Rgba(128, 84, 50)));
            props.Child(Mesh("crown" + n++, "Sphere", p + new Vector3(0, h + 2.5f, 0), new Vector3(6, 6, 6), Rgba(70, 150, 70)));
        }
        // Both hills are mostly buried: the first is centred at -40 with a half height of 25, so
        // it peaks at -15, 16 above the ground.
        props.Child(Mesh("hill0", "Sphere", new Vector3(-70, -40, 150), new Vector3(120, 50, 80), Rgba(120, 190, 96)));
        props.Child(Mesh("hill1", "Sphere", new Vector3(80, -42, 170), new Vector3(140, 56, 90), Rgba(96, 170, 82)));
        Clouds(props, r, Rgba(255, 255, 255), 8);
    }

    private static void Desert(JsonObject props, Random r)
    {
        int n = 0;
        foreach (var p in Spots(r, 18, -31))
        {
            float h = 4 + (float)r.NextDouble() * 4;
            props.Child(Mesh("cactus" + n, "Cylinder", p + new Vector3(0, h / 2, 0), new Vector3(1.4f, h, 1.4f), Rgba(70, 140, 80)));
            // The arm is centred at 0.6 of the height and is 0.4 of it long, so it runs from 0.4
            // to 0.8 of the way up, beside the body.
            props.Child(Mesh("arm" + n++, "Cylinder", p + new Vector3(1.2f, h * 0.6f, 0), new Vector3(0.9f, h * 0.4f, 0.9f), Rgba(70, 140, 80)));
        }
        // The centre is half the height above -31: -31 + 20 = -11 here, and -31 + 15 = -16 for the
        // next. A change of height needs a new y.
        props.Child(Mesh("pyramid0", "Cone", new Vector3(-60, -11, 150), new Vector3(60, 40, 60), Rgba(214, 170, 100)));
        props.Child(Mesh("pyramid1", "Cone", new Vector3(40, -16, 180), new Vector3(44, 30, 44), Rgba(200, 156, 92)));
        props.Child(Mesh("dune", "Sphere", new Vector3(0, -44, 120), new Vector3(260, 40, 80), Rgba(232, 196, 128)));
        props.Child(Mesh("sun", "Sphere", new Vector3(50, 70, 220), new Vector3(24, 24, 24), Rgba(255, 240, 180)));
    }

    private static void Snow(JsonObject props, Random r)
    {
        int n = 0;
        foreach (var p in Spots(r, 24, -31))
        {
            float h = 6 + (float)r.NextDouble() * 6;
            props.Child(Mesh("pine" + n++, "Cone", p + new Vector3(0, h / 2, 0), new Vector3(4, h, 4), Rgba(40, 96, 70)));
        }
        for (int i = 0; i < 5; i++)
        {
            // Peaks stand 60 apart from -120 to 120, each shifted right by up to 20. With a base
            // width of 80 neighbours overlap in x and form a ridge.
            float x = -120 + i * 60 + (float)r.NextDouble() * 20;
            float h = 70 + (float)r.NextDouble() * 40;
            props.Child(Mesh("peak" + i, "Cone", new Vector3(x, -31 + h / 2, 200 + (float)r.NextDouble() * 40), new Vector3(80, h, 80), Rgba(150, 160, 180)));
            props.Child(Mesh("cap" + i, "Cone", new Vector3(x, -31 + h * 0.85f, 200), new Vector3(26, h * 0.3f, 26), Rgba(250, 252, 255)));
        }
        Clouds(props, r, Rgba(245, 248, 255), 5);
    }

    private static void Island(JsonObject props, Random r)
    {
        // Sand islands out at sea behind the platform, each with its palms.
        (Vector3 at, float radius)[] isles = [(new(-12, -31, 90), 26f), (new(46, -31, 140), 18f), (new(-70, -31, 170), 22f)];
        int n = 0;
        foreach (var (at, radius) in isles)
        {
            props.Child(Mesh("isle" + n, "Sphere", at - new Vector3(0, 3, 0), new Vector3(radius * 2, 10, radius * 1.6f), Rgba(240, 220, 160)));
            for (int p = 0; p < 4; p++)
            {
                // The step of 1.7 radians, about 97 degrees, spreads four palms round the island,
                // and adding n turns the pattern by a radian from one island to the next.
                float a = p * 1.7f + n;
                // The isle's top is 2 above the ground level, and at this ring its curved surface
                // is about 1.5 up, so the palms stand on the sand. Changing the ring factors or
                // the isle's height means working out 1.5 again.
                var foot = at + new Vector3(MathF.Cos(a) * radius * 0.45f, 1.5f, MathF.Sin(a) * radius * 0.35f);
                props.Child(Mesh($"palm{n}_{p}", "Cylinder", foot + new Vector3(0, 4, 0), new Vector3(0.8f, 8, 0.8f), Rgba(150, 110, 70), new Vector3(0, 0, 8)));
                // Each leaf box is centred on the trunk and reaches out both ways, so four boxes
                // at 45 degree steps give eight leaf ends.
                for (int k = 0; k < 4; k++)
                    props.Child(Mesh($"leaf{n}_{p}_{k}", "Box", foot + new Vector3(0, 8.2f, 0), new Vector3(6, 0.2f, 1.2f), Rgba(60, 160, 80), new Vector3(0, 45 * k, -15)));
            }
            n++;
        }
        Clouds(props, r, Rgba(255, 255, 255), 7);
    }

    private static void Night(JsonObject props, Random r)
    {
        int n = 0;
        foreach (var p in Spots(r, 14, -31))
        {
            props.Child(Mesh("post" + n, "Cylinder", p + new Vector3(0, 4, 0), new Vector3(0.5f, 8, 0.5f), Rgba(60, 60, 80)));
            // The lamp spans 7.7 to 9.3 above the ground and so encloses the top of the 8 high
            // post.
            props.Child(Mesh("lamp" + n++, "Sphere", p + new Vector3(0, 8.5f, 0), new Vector3(1.6f, 1.6f, 1.6f), Rgba(255, 226, 140)));
        }
        for (int i = 0; i < 60; i++)
        {
            // Stars start at height 30 and z 120, so they stay high and far behind the play field.
            var at = new Vector3(-150 + (float)r.NextDouble() * 300, 30 + (float)r.NextDouble() * 90, 120 + (float)r.NextDouble() * 120);
            float s = 0.5f + (float)r.NextDouble() * 0.9f;
            props.Child(Mesh("star" + i, "Sphere", at, new Vector3(s, s, s), Rgba(255, 255, 230)));
        }
        props.Child(Mesh("moon", "Sphere", new Vector3(-50, 60, 200), new Vector3(22, 22, 22), Rgba(240, 240, 215)));
        props.Child(Mesh("hills", "Sphere", new Vector3(0, -46, 180), new Vector3(320, 50, 90), Rgba(36, 50, 80)));
    }
}
