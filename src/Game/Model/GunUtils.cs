/// <summary>Save ids of guns.</summary>
public static class GunUtils
{
    /// <summary>
    /// The gun id, "-" and the save name, with "-preset" at the end for a preset: the name of a live
    /// gun's scene object and the key of its saved look. Built, never parsed back.
    /// </summary>
    public static string GetId(string gunId, string gunName, bool preset) =>
        gunId + "-" + gunName + (preset ? "-preset" : string.Empty);
}
