using System.Text.Json.Nodes;
using static StageGen.Json;

namespace StageGen;

/// <summary>The pooled effects: muzzle flashes and blasts, each a particle burst that the pool hands out again.</summary>
public static class EffectEmitter
{
    public static IEnumerable<(string Name, JsonObject Node)> All()
    {
        yield return ("HuoPao2_kaipao", Effect("HuoPao2_kaipao", Burst(24, 6f, 0.35f, 0.25f, Rgba(255, 210, 90), Rgba(255, 120, 30, 0))));
        yield return ("HuoPao_teshu_kaipao", Effect("HuoPao_teshu_kaipao", Burst(36, 7f, 0.45f, 0.3f, Rgba(130, 220, 255), Rgba(150, 80, 255, 0))));
        yield return ("bloomblue", Effect("bloomblue", Burst(48, 5f, 0.6f, 0.4f, Rgba(90, 160, 255), Rgba(40, 80, 255, 0))));
        yield return ("HuoPao3_baozha", Effect("HuoPao3_baozha", Burst(90, 11f, 0.9f, 0.55f, Rgba(255, 200, 60), Rgba(200, 40, 10, 0))));
        yield return ("HuoPao_teshu_baozha", Effect("HuoPao_teshu_baozha", Burst(110, 13f, 1.0f, 0.6f, Rgba(255, 240, 150), Rgba(255, 70, 20, 0))));
        yield return ("hit_spark", Effect("hit_spark", Burst(14, 4f, 0.3f, 0.15f, Rgba(255, 250, 220), Rgba(255, 170, 60, 0))));
    }

    private static JsonObject Burst(int count, float speed, float life, float size, JsonArray start, JsonArray end) =>
        Comp("ParticleBurst", ("Count", count), ("Speed", speed), ("Lifetime", life), ("Size", size), ("StartColour", start), ("EndColour", end));

    private static JsonObject Effect(string name, JsonObject burst)
    {
        var o = Obj(name);
        o.With(burst);
        o.With(Comp("EffectControl"));
        return o;
    }
}
