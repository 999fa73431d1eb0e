using Bombard.App;

namespace Bombard.Config;

/// <summary>A special bullet: its model template, icon, unlock rule and the special shot it fires.</summary>
public class SuperFireInfo
{
    public int Id { get; set; }
    /// <summary>Name of the special bullet's model template.</summary>
    public string Name { get; set; } = "";
    public string Icon { get; set; } = "";
    public UnlockType UnlockType { get; set; }
    public int UnlockLevel { get; set; }
    public int UnlockDiamond { get; set; }
    public int UnlockAd { get; set; }
    public SuperFireType SuperFireType { get; set; }
}
