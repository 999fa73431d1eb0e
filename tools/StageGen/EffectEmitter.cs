/*
 * Builds the pooled effects as JSON template nodes, each paired with its name. All() describes an
 * effect as a list of BurstRecipe values and hands them to Effect, which turns each one into a
 * ParticleBurst component through Burst. The first recipe lands on the root object and later ones
 * on child objects. Nothing is cached, so each enumeration builds new nodes.
 */
using System.Text.Json.Nodes;
using static Bombard.Editor.TemplateJson;

namespace StageGen;

/// <summary>
/// The pooled effects: muzzle flashes, blasts and the spark of a hit. Each is a few particle bursts; the
/// effect plays them once it has been put in place (see EffectControl), so they never start at the old spot.
/// </summary>
public static class EffectEmitter
{
    /// <summary>
    /// A recipe that leaves out Spread, Gravity and Drag gets 180, a downward -4 and 0.3. Start and
    /// End are live JSON nodes, which can have only one parent, so give each recipe its own Rgba
    /// results instead of sharing an array.
    /// </summary>
    private sealed record BurstRecipe(int Count, float SpeedMin, float SpeedMax, float LifeMin, float LifeMax, float StartSize, float EndSize,
        JsonArray Start, JsonArray End, float Spread = 180f, float Gravity = -4f, float Drag = 0.3f);

    public static IEnumerable<(string Name, JsonObject Node)> All()
    {
        // Muzzle effects narrow the spread, here to 22 for the flash and 40 for the smoke, while
        // the blasts keep the default 180.
        yield return Effect("HuoPao2_kaipao",
            new BurstRecipe(26, 4f, 10f, 0.12f, 0.3f, 0.55f, 0.08f, Rgba(255, 236, 150), Rgba(255, 110, 30, 0), Spread: 22f, Gravity: 0f, Drag: 0.05f),
            new BurstRecipe(10, 0.8f, 2.2f, 0.4f, 0.7f, 0.5f, 1.1f, Rgba(230, 230, 230, 150), Rgba(160, 160, 160, 0), Spread: 40f, Gravity: 1f));
        yield return Effect("HuoPao_teshu_kaipao",
            new BurstRecipe(40, 5f, 12f, 0.15f, 0.4f, 0.65f, 0.08f, Rgba(200, 240, 255), Rgba(150, 80, 255, 0), Spread: 28f, Gravity: 0f, Drag: 0.05f),
            new BurstRecipe(14, 1f, 3f, 0.4f, 0.8f, 0.6f, 1.3f, Rgba(190, 170, 255, 150), Rgba(120, 100, 200, 0), Spread: 50f, Gravity: 1f));
        // The second recipe is a flash: one particle with zero speed and equal lifetime bounds
        // stays put for 0.35 while it shrinks from 2.4 to 0.3.
        yield return Effect("bloomblue",
            new BurstRecipe(50, 2f, 7f, 0.3f, 0.6f, 0.7f, 0.1f, Rgba(140, 200, 255), Rgba(40, 80, 255, 0), Gravity: 0f),
            new BurstRecipe(1, 0f, 0f, 0.35f, 0.35f, 2.4f, 0.3f, Rgba(170, 220, 255, 200), Rgba(60, 120, 255, 0), Gravity: 0f));
        // Three layers: 90 fast sparks pulled down, 24 slow puffs that grow from 1.2 to 2.6 and
        // drift up, and one still flash. The end colours have alpha 0, so the layers fade out
        // instead of vanishing.
        yield return Effect("HuoPao3_baozha",
            new BurstRecipe(90, 5f, 13f, 0.35f, 0.8f, 0.9f, 0.15f, Rgba(255, 220, 90), Rgba(220, 50, 10, 0), Gravity: -2f),
            new BurstRecipe(24, 1.5f, 4f, 0.8f, 1.4f, 1.2f, 2.6f, Rgba(90, 80, 76, 170), Rgba(60, 60, 60, 0), Gravity: 1.5f),
            new BurstRecipe(1, 0f, 0f, 0.25f, 0.25f, 4.5f, 1.0f, Rgba(255, 250, 210, 230), Rgba(255, 150, 40, 0), Gravity: 0f));
        yield return Effect("HuoPao_teshu_baozha",
            new BurstRecipe(110, 6f, 15f, 0.35f, 0.9f, 1.0f, 0.15f, Rgba(255, 244, 160), Rgba(255, 70, 20, 0), Gravity: -2f),
            new BurstRecipe(30, 1.5f, 4.5f, 0.9f, 1.5f, 1.4f, 3.0f, Rgba(100, 90, 84, 170), Rgba(60, 60, 60, 0), Gravity: 1.5f),
            new BurstRecipe(1, 0f, 0f, 0.3f, 0.3f, 5.5f, 1.2f, Rgba(255, 255, 230, 230), Rgba(255, 160, 50, 0), Gravity: 0f));
        yield return Effect("hit_spark",
            new BurstRecipe(16, 2.5f, 6f, 0.15f, 0.35f, 0.32f, 0.04f, Rgba(255, 250, 220), Rgba(255, 170, 60, 0), Gravity: -6f),
            new BurstRecipe(6, 0.5f, 1.5f, 0.3f, 0.5f, 0.3f, 0.7f, Rgba(240, 220, 190, 140), Rgba(200, 180, 160, 0), Gravity: 0.5f));
    }

    /// <summary>
    /// The recipe's single gravity number becomes the y part of a vector, so a positive value lifts
    /// the particles.
    /// </summary>
    private static JsonObject Burst(BurstRecipe b) =>
        Comp("ParticleBurst", ("Count", b.Count), ("SpeedMin", b.SpeedMin), ("SpeedMax", b.SpeedMax), ("LifetimeMin", b.LifeMin),
            ("LifetimeMax", b.LifeMax), ("StartSize", b.StartSize), ("EndSize", b.EndSize), ("StartColour", b.Start), ("EndColour", b.End),
            ("Gravity", Vec(0, b.Gravity, 0)), ("Spread", b.Spread), ("Drag", b.Drag), ("PlayOnEnable", false));

    /// <summary>
    /// Needs at least one recipe, because bursts[0] goes on the root beside EffectControl.
    /// </summary>
    private static (string, JsonObject) Effect(string name, params BurstRecipe[] bursts)
    {
        var o = Obj(name);
        o.With(Burst(bursts[0]));
        o.With(Comp("EffectControl"));
        // Starts at 1 because the root already holds recipe 0; three recipes give the children
        // burst1 and burst2.
        for (int i = 1; i < bursts.Length; i++) o.Child(Obj("burst" + i).With(Burst(bursts[i])));
        return (name, o);
    }
}
