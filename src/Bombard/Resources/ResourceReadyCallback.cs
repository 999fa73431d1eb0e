namespace Bombard.Resources;

/// <summary>Called when a requested stage model is ready (the object is null when the asset was not found).</summary>
public delegate void ResourceReadyCallback(string name, object? obj);
