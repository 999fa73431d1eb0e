using Bombard.App;
using Bombard.Engine.Hosting;
using Bombard.Platform;

namespace Bombard.Analytics;

/// <summary>
/// Starts the analytics service and forwards each event to it. On the desktop the service is a local sink that
/// writes JSON lines under the data folder's "analytics/" (see <see cref="AnalyticsSink"/>).
/// </summary>
public sealed class TalkingData_SDKManager : Singleton<TalkingData_SDKManager>
{
    /// <summary>The analytics application key (32 upper-case hex characters, from the build's settings).</summary>
    public string AppID = "";

    public AnalyticsProfile? profile;

    /// <summary>The channel given at start.</summary>
    public string ChannelId { get; private set; } = "";

    /// <summary>The local sink; null until <see cref="Init"/>.</summary>
    public AnalyticsSink? Sink { get; private set; }

    /// <summary>Every event forwarded, in order (name, parameters); tests and the bot listen.</summary>
    public event Action<string, IReadOnlyDictionary<string, object>>? EventSent;

    protected override void InitSingleton() => SingletonRegistry.Track(() => Shutdown());

    public void Init(string channelId)
    {
        if (Game.IsBooted) Game.Log.Info("Start");
        var settings = AppSettings.Current;
        AppID = settings.AppKey;
        ChannelId = channelId ?? "";
        StartService(settings);
        string? deviceId = DeviceId();
        string? oaid = null; // the desktop has no advertising id
        profile = new AnalyticsProfile("User:" + oaid);
        profile.Name = deviceId ?? "";
    }

    private void StartService(AppSettings settings)
    {
        if (Sink is not null) return;
        bool verbose = settings.AnalyticsVerbose || (Game.IsBooted && Game.Log.MinLevel <= LogLevel.Debug);
        var options = new AnalyticsSinkOptions
        {
            FlushInterval = TimeSpan.FromSeconds(settings.FlushSeconds),
            BatchEvents = settings.BatchEvents,
            MaxFileBytes = settings.MaxFileBytes,
            MaxTotalBytes = settings.MaxTotalBytes,
            Verbose = verbose,
        };
        Sink = new AnalyticsSink(Path.Combine(Game.DataDir, "analytics"), Guid.NewGuid().ToString("N"), options, Game.IsBooted ? Game.Log : null);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        if (Game.IsBooted)
        {
            _focusWorld = Game.World;
            _focusWorld.FocusChanged += OnApplicationFocus;
        }
    }

    private Bombard.Engine.Scene.World? _focusWorld;

    private void OnProcessExit(object? sender, EventArgs e) => Shutdown();

    /// <summary>Writes what is queued and stops the writer (exit, or a test's reset).</summary>
    public void Shutdown()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        if (_focusWorld is not null) _focusWorld.FocusChanged -= OnApplicationFocus;
        _focusWorld = null;
        Sink?.Dispose();
        Sink = null;
    }

    /// <summary>The window lost focus (or the game is paused): get the events onto the disk now.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Sink?.Flush(TimeSpan.FromSeconds(1));
    }

    /// <summary>A stable, local, random id for this installation (kept in the data folder).</summary>
    private static string? DeviceId()
    {
        var path = Path.Combine(Game.DataDir, "analytics", "device-id");
        try
        {
            if (File.Exists(path) && BoundedFile.TryReadText(path, 4096, out var text, out _) == FileReadResult.Read)
            {
                var id = text!.Trim();
                if (id.Length is > 0 and <= 64) return id;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var fresh = Guid.NewGuid().ToString("N");
            File.WriteAllText(path, fresh);
            return fresh;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void CustomEvent(string actionId, Dictionary<string, object> parameters)
    {
        Sink?.Record(actionId, parameters);
        try
        {
            EventSent?.Invoke(actionId, parameters ?? []);
        }
        catch (Exception ex)
        {
            if (Game.IsBooted) Game.Log.Error($"analytics listener failed: {ex.Message}");
        }
    }

    /// <summary>The service's demonstration calls; the game never makes them.</summary>
    public void Test() { }
}
