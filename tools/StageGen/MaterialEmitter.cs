using System.Text.Json.Nodes;

namespace StageGen;

/// <summary>The cannon skin materials, one per skin, named as the skin table names them.</summary>
public static class MaterialEmitter
{
    public static IEnumerable<(string Name, JsonObject Node)> All()
    {
        for (int id = 1; id <= Palette.Skins.Length; id++)
        {
            var (_, r, g, b) = Palette.Skins[id - 1];
            yield return ($"11004_dapao_{id:00}", new JsonObject { ["colour"] = Bombard.Editor.TemplateJson.Rgba(r, g, b), ["transparent"] = false });
        }
    }
}
