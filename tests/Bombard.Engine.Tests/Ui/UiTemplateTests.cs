/*
 * Parses a form from JSON, instantiates it under the interface root and checks that references,
 * enums, colours and numbers arrived in the components. It then clicks the form's button through
 * the rig, which proves that the binding reaches a method on the component at the form's root.
 */
using System.Numerics;
using Bombard.Engine.Assets;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;

namespace Bombard.Engine.Tests.Ui;

/// <summary>Widgets are set up from template files like any component: every setting is a template field.</summary>
public sealed class UiTemplateTests
{
    /// <summary>
    /// The template names this class, its Title field and its OpenShop method as text, so renaming
    /// one here means changing the JSON too.
    /// </summary>
    public sealed class ShopFormProbe : Component
    {
        public int Opened;
        public Label? Title;
        public void OpenShop() => Opened++;
    }

    /// <summary>
    /// In a raw string the \n stays two characters, and the JSON parser turns it into the line
    /// break the test expects. The Title reference is a path starting at the form's root object.
    /// </summary>
    private const string Form = """
    {
      "name": "ShopForm",
      "components": [ { "type": "ShopFormProbe", "Title": { "ref": "Panel/Title" } }, { "type": "Panel", "Depth": 3, "Size": [720, 1280] } ],
      "children": [
        { "name": "Panel", "position": [0, 100, 0], "children": [
          { "name": "Title", "components": [ { "type": "Label", "Text": "商店\nShop", "FontSize": 40, "Colour": [255, 200, 40], "Alignment": "TopLeft", "Outline": true } ] },
          { "name": "Gauge", "components": [ { "type": "Sprite", "SpriteName": "gauge_ring", "FillMode": "Radial360", "FillOrigin": "Top", "FillAmount": 0.25, "Size": [120, 120], "Tint": [255, 255, 255, 128] } ] },
          { "name": "Open", "position": [0, -300, 0], "components": [
            { "type": "Sprite", "SpriteName": "btn_green", "Size": [240, 90] },
            { "type": "Button", "Binding": { "component": "ShopFormProbe", "method": "OpenShop", "target": "" } },
            { "type": "ScalePulse", "Amplitude": 0.05 } ] }
        ] }
      ]
    }
    """;

    [Fact]
    public void A_form_template_builds_widgets_and_its_button_calls_the_bound_method()
    {
        var rig = new UiRig();
        // The test assembly is listed next to the engine's so that the type name ShopFormProbe can
        // be resolved.
        var store = new TemplateStore(rig.World.Assets, rig.World.Log, [typeof(Widget).Assembly, typeof(UiTemplateTests).Assembly]);
        var template = store.Parse("ShopForm", Form, out var errors);
        Assert.Empty(errors);
        var form = rig.World.Instantiate(template!, rig.Ui.Root);

        var probe = form.GetComponent<ShopFormProbe>()!;
        Assert.Equal("商店\nShop", probe.Title!.Text);
        Assert.Equal((new UiColour(255, 200, 40), TextAlignment.TopLeft), (probe.Title.Colour, probe.Title.Alignment));
        var gauge = form.Find("Panel/Gauge")!.GetComponent<Sprite>()!;
        Assert.Equal((FillMode.Radial360, 0.25f, (byte)128), (gauge.FillMode, gauge.FillAmount, gauge.Tint.A));

        rig.Click(form.Find("Panel/Open")!);
        Assert.Equal(1, probe.Opened);
        Assert.True(rig.Ui.TryGetScreenPoint(form.Find("Panel/Open")!, out var p));
        // Panel at 100 and Open at -300 add up to canvas y -200. Window y points down from the
        // centre at 640, which gives 840.
        Assert.Equal(new Vector2(360, 640 - 100 + 300), p);
    }
}
