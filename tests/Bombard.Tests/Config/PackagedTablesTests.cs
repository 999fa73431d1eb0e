using Bombard.App;
using Bombard.Config;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;

namespace Bombard.Tests.Config;

/// <summary>The tables shipped with the game load completely and make a playable, consistent catalogue.</summary>
[Collection("Game")]
public sealed class PackagedTablesTests : IDisposable
{
    private readonly GameConfig _config = new();
    private readonly EngineLog _log = new() { ToConsole = false };

    public PackagedTablesTests()
    {
        Game.Reset();
        var assets = new AssetStore(AssetStore.DefaultRoot(), _log);
        _config.StartLoad(assets);
        _config.GetLockCloudFileContent(assets);
    }

    public void Dispose()
    {
        Game.Reset();
        _log.Dispose();
    }

    [Fact]
    public void Every_table_loads_with_its_content()
    {
        Assert.Empty(_log.Recent());
        Assert.True(_config.achievementDict.Count >= 5);
        Assert.True(_config.cannonSkinDict.Count >= 8);
        Assert.True(_config.sceneSkinDict.Count >= 5);
        Assert.Equal(4, _config.SuperFireInfoDict.Count);
        Assert.Equal(52, _config.bulletConsumptionDict.Count);
        Assert.Contains(11, _config.LevelConfigDict.Keys);
        Assert.Equal(4, _config.cloudDict.Count);
        Assert.True(RandomNameMgr.Instance.mNamePart0.Count >= 20);
        Assert.True(RandomNameMgr.Instance.mNamePart1.Count >= 20);
    }
}
