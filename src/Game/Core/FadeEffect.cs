using System.Collections;
using Platform.UI;

/// <summary>Fades a group's opacity over time, as a routine the caller starts on a component of its choice.</summary>
public sealed class FadeEffect : MonoBehaviour
{
    /// <summary>
    /// Sets the opacity to <paramref name="startAlpha"/> in the first step, then after the end of every
    /// frame moves it by one full unit per <paramref name="duration"/> towards <paramref name="endAlpha"/>;
    /// once the time is past the end it sets <paramref name="endAlpha"/> exactly and ends. A duration of
    /// zero or less sets <paramref name="endAlpha"/> at once.
    /// </summary>
    public static IEnumerator FadeCanvas(CanvasGroup group, float startAlpha, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        var start = Time.time;
        var end = start + duration;
        group.alpha = startAlpha;
        var falling = endAlpha < startAlpha;
        while (true)
        {
            if (group.IsDestroyed) yield break;
            // A zero duration would divide by zero; it means "no fade".
            if (duration <= 0 || Time.time > end)
            {
                group.alpha = endAlpha;
                yield break;
            }
            var e = (Time.time - start) / duration;
            group.alpha = falling ? startAlpha - e : startAlpha + e;
            yield return new WaitForEndOfFrame();
        }
    }
}
