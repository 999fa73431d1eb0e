using Bombard.App;

// Minimal stand-ins for the entry component, game state, ad plans, form manager, logger and forms that the ad
// flows read. They carry only the members the flows touch and go away when the real classes land.
namespace Bombard.Ads.Pending;

public sealed class GameEntry
{
    private static GameEntry? _gameEntry;
    private static UIManager? _uiManager;

    public static GameEntry? gameEntry
    {
        get => _gameEntry;
        set
        {
            _gameEntry = value;
            SingletonRegistry.Track(static () => _gameEntry = null);
        }
    }

    public static UIManager? uIManager
    {
        get => _uiManager;
        set
        {
            _uiManager = value;
            SingletonRegistry.Track(static () => _uiManager = null);
        }
    }

    public AdType adType = AdType.AT_Extra;
    public IGameEventMamager gameEvent = new GameEventManager();
}

public sealed class GameData : Singleton<GameData>
{
    public bool isADShow;
    public ItemType itemType = ItemType.SkinItem;
    public int playLevelNum;
    public float playTime;
    public bool InterstitialAds;
}

public sealed class CloudConfig
{
    public int isOpen;
}

public sealed class GameConfig : Singleton<GameConfig>
{
    public Dictionary<int, CloudConfig> cloudDict = [];
}

public class UIFormLogic { }

public sealed class UIManager
{
    private readonly Dictionary<string, UIFormLogic> _open = [];

    public UIFormLogic? GetUIByName(string uiName) => _open.GetValueOrDefault(uiName);

    public void Open(string uiName, UIFormLogic logic) => _open[uiName] = logic;
    public void Close(string uiName) => _open.Remove(uiName);
}

public static class Debuger
{
    public static bool EnableLog = true;

    public static void Log(string format, params object[] args) => Write(Engine.Hosting.LogLevel.Info, format, args);
    public static void LogWarning(string format, params object[] args) => Write(Engine.Hosting.LogLevel.Warning, format, args);
    public static void LogError(string format, params object[] args) => Write(Engine.Hosting.LogLevel.Error, format, args);

    private static void Write(Engine.Hosting.LogLevel level, string format, object[] args)
    {
        if (!EnableLog || !Game.IsBooted) return;
        string text = args.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        Game.Log.Write(level, $"{DateTime.Now:HH:mm:ss.fff}:  {text}");
    }
}

public static class MainForm
{
    public static void GetRewardBall(string str1, string str2) => Tip("MainForm", str1, str2);

    internal static void Tip(string form, string str1, string str2)
    {
        if (GameEntry.uIManager?.GetUIByName(form) is IAdTipForm f) f.NoPlayAds(str1, str2);
    }
}

public static class BattleForm
{
    /// <summary>What the retry and home operations do until the failure panel exists (tests observe them).</summary>
    public static Action? AnginAction;
    public static Action? LoadMainMenuAction;

    public static void ReLoadCurLv(string str1, string str2) => MainForm.Tip("BattleForm", str1, str2);
    public static void Angin() => AnginAction?.Invoke();
    public static void LoadMainMenu() => LoadMainMenuAction?.Invoke();
}

public static class SuperFireMenu
{
    public static void ReLoadCurLv(string str1, string str2) => MainForm.Tip("BulletForm", str1, str2);
}
