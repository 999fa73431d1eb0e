/*
 * Runs the template store's lint over the build's default asset root, with component types drawn
 * from the engine and game assemblies, and lists every reported fault in one failure message.
 */
using Bombard.App;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.Tests.Smoke;

public sealed class TemplateLintTests
{
    [Fact]
    public void Every_template_in_the_build_loads_and_every_reference_and_binding_resolves()
    {
        using var log = new EngineLog { ToConsole = false };
        var store = new TemplateStore(new AssetStore(AssetStore.DefaultRoot(), log), log, [typeof(Component).Assembly, typeof(Game).Assembly]);
        var errors = store.LintAll();
        Assert.True(errors.Count == 0, "template faults:\n" + string.Join('\n', errors));
    }
}
