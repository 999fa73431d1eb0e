namespace Bombard.Data;

/// <summary>
/// The player's saved record, stored as one compact JSON object whose members follow the field order below.
/// A member missing from the file keeps the value a new record has.
/// </summary>
public class SavedData
{
    public int checkpoints = 1;
    public int SuperFireId = 1;
    public int paoSkinId;
    public int mapSkinId;
    /// <summary>Stored and never used.</summary>
    public int shellSkinId;
    /// <summary>Total play time in seconds (real time).</summary>
    public float playtimes;
    public int goodPoints;
    public int money;
    public List<Skinrate> skins = [];
    public List<Skinrate> scenes = [];
    public List<Skinrate> bullets = [];
    public List<UserRankInfo> RankInfo = [];
    public bool isMusicOn;
    public bool isZhendong;
    public int gameCount;
    /// <summary>Stored and restored; nothing else reads it.</summary>
    public int adpoints;
    public List<VideoData> cannonVideoDic = [];
    public List<VideoData> sceneVideoDic = [];
    public List<VideoData> bulletVideoDic = [];
    public bool isUnlockSpecial;
}
