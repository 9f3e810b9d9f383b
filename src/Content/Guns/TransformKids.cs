namespace Content.Guns;

internal static class TransformKids
{
    /// <summary>The direct children in order (a snapshot, safe to change the tree while walking it).</summary>
    public static Transform[] Kids(this Transform t)
    {
        var kids = new Transform[t.childCount];
        for (var i = 0; i < kids.Length; i++) kids[i] = t.GetChild(i);
        return kids;
    }
}
