using Bombard.App;

namespace Bombard.Analytics;

/// <summary>The analytics wrapper the whole game calls. Every call builds a fresh parameter map and forwards it.</summary>
public sealed class QuorvelLog : Singleton<QuorvelLog>
{
    public readonly string[] adTypeNames = ["REWARD", "INTERSTITIAL", "BANNER", "NATIVE"];

    /// <summary>
    /// While true nothing is sent: what the game does then is not play (the winning shot shown again runs
    /// the gun and the blocks, and none of it may count twice).
    /// </summary>
    public bool Held { get; set; }

    private static void Send(string name, Dictionary<string, object> parameters)
    {
        if (Instance.Held) return;
        TalkingData_SDKManager.Instance.CustomEvent(name, parameters);
    }

    public void LogCustomEvent(string paramKey, string eventname, string paramValue) =>
        Send(eventname, new Dictionary<string, object> { [paramKey] = paramValue });

    public void LogQuestBegin(int questIndex, string questName, int progress, int times) => Quest("QuestBegin", questIndex, questName, progress, times);
    public void LogQuestCompleted(int questIndex, string questName, int progress, int times) => Quest("QuestCompleted", questIndex, questName, progress, times);
    public void LogQuestFailed(int questIndex, string questName, int progress, int times) => Quest("QuestFailed", questIndex, questName, progress, times);

    private static void Quest(string name, int questIndex, string questName, int progress, int times) =>
        Send(name, new Dictionary<string, object>
        {
            ["questIndex"] = questIndex,
            ["questName"] = questName,
            ["progress"] = progress,
            ["times"] = times,
        });

    private string AdName(ADVType t) => (int)t >= 0 && (int)t < adTypeNames.Length ? adTypeNames[(int)t] : t.ToString();

    private void Adv(string name, string trigger, ADVType advType) =>
        Send(name, new Dictionary<string, object> { ["Trigger"] = trigger, ["ADVType"] = AdName(advType) });

    public void LogAdvOpen(string trigger, ADVType advType) => Adv("AdvOpen", trigger, advType);
    public void LogAdvReady(string trigger, ADVType advType, bool isReady) => Adv("AdvReady", trigger, advType);
    public void LogAdvContentShow(string trigger, ADVType advType) => Adv("AdvContentShow", trigger, advType);
    public void LogAdvContentClick(string trigger, ADVType advType) => Adv("AdvContentClick", trigger, advType);
    public void LogAdvClose(string trigger, ADVType advType) => Adv("AdvClose", trigger, advType);
    public void LogAdvRewarded(string trigger) => Send("AdvRewarded", new Dictionary<string, object> { ["Trigger"] = trigger });

    /// <summary>Cloud configuration hook: there is no cloud service, so the local files are always used.</summary>
    public string GetCloudFileContent(string fileName) => "";

    public void LogMainPageShow() { }
    public void LogBuy(string itemName) { }
    public void LogSell(string itemName, int itemNum, int itemTotalPrice) { }
    public void LogPaySuccess(string transactionId, string paymentType, string currencyType, double realCoinNum, double virtualCoinNum, string iapName, int iapNum) { }
    public void LogSubscribe(string subscriptionId, string paymentType, string currencyType, double realCoinNum) { }
    public void LogRegister(string accountId, string accountType, int age, string gender) { }
    public void LogLogin(string accountId, int accountLevel) { }
}
