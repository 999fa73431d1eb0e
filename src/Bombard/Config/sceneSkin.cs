namespace Bombard.Config;

/// <summary>A scene (map) skin of the shop; "Scene_suiji" stands for a scene chosen at random.</summary>
public class sceneSkin
{
    public int id;
    public string sceneName = "";
    public string sceneIconName = "";
    public int mPoint;
    public int mMoney;
    public int mAdcout;
}
