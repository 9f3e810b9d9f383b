public static partial class Extensions
{
    /// <summary>The label a stat type is shown with.</summary>
    public static string ToFormatString(this StatsType type) => type switch
    {
        StatsType.FireRate => "POWER",
        StatsType.MagazineSize => "CAPACITY",
        StatsType.Accuracy => "ACCURACY",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };
}
