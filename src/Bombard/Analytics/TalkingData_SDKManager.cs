using Bombard.App;

namespace Bombard.Analytics;

/// <summary>Starts the analytics service and forwards each event to it (a local sink on the desktop).</summary>
public sealed class TalkingData_SDKManager : Singleton<TalkingData_SDKManager>
{
    /// <summary>The analytics application key (a build setting).</summary>
    public string AppID = "";

    public object? profile;

    /// <summary>Every event forwarded, in order (name, parameters); the sink writes them out.</summary>
    public event Action<string, IReadOnlyDictionary<string, object>>? EventSent;

    public void Init(string channelId)
    {
        if (Game.IsBooted) Game.Log.Info("Start");
        _ = channelId;
    }

    public void CustomEvent(string actionId, Dictionary<string, object> parameters) => EventSent?.Invoke(actionId, parameters);

    public void Test() { }
}
