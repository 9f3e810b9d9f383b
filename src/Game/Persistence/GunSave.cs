/// <summary>
/// A named save of one catalogue gun: a player's build or a preset. Written to JSON as "gunId",
/// "name", "preset" and "preLocked" in this order; the empty save has absent strings.
/// </summary>
[Serializable]
public struct GunSave : IEquatable<GunSave>
{
    public string? gunId;
    public string? name;
    public bool preset;
    public bool preLocked;

    public GunSave(string? gunId, string? name, bool preset, bool preLocked)
    {
        this.gunId = gunId;
        this.name = name;
        this.preset = preset;
        this.preLocked = preLocked;
    }

    public readonly bool Equals(GunSave other) =>
        gunId == other.gunId && name == other.name && preset == other.preset && preLocked == other.preLocked;

    public override readonly bool Equals(object? obj) => obj is GunSave g && Equals(g);

    public override readonly int GetHashCode() => HashCode.Combine(gunId, name, preset, preLocked);

    public static bool operator ==(GunSave a, GunSave b) => a.Equals(b);

    public static bool operator !=(GunSave a, GunSave b) => !a.Equals(b);

    public override readonly string ToString() => $"{gunId}/{name}{(preset ? " (preset)" : "")}";
}
