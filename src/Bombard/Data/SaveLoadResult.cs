namespace Bombard.Data;

/// <summary>How reading a saved file went.</summary>
public enum SaveLoadResult
{
    /// <summary>The file was read and converted.</summary>
    Loaded,
    /// <summary>There is no file.</summary>
    Missing,
    /// <summary>The file was read but does not hold a record.</summary>
    Corrupt,
    /// <summary>The file exists but could not be read.</summary>
    IoError,
}
