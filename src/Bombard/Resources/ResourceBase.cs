namespace Bombard.Resources;

/// <summary>One registered asset: its path and whether its load has run (a missing asset also counts as loaded).</summary>
public class ResourceBase
{
    public string ResPath = "";
    public bool isLoaded;

    public virtual void Load() { }
}
