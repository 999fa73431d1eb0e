namespace Bombard.Config;

/// <summary>One ad plan: on or off, the checkpoint it applies from and its one parameter.</summary>
public class CloudConfig
{
    /// <summary>Plan number: position in the file, from 1.</summary>
    public int id;
    /// <summary>Checkpoint from which the plan applies.</summary>
    public int level;
    /// <summary>Never set.</summary>
    public string? type;
    /// <summary>1 when the plan is on; anything else is off.</summary>
    public int isOpen;
    public int argX;
}
