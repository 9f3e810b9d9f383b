using System.Collections;

/// <summary>A tween step for small part movements.</summary>
public static class Anim
{
    /// <summary>
    /// A routine that moves a progress value from 0 towards 1 by at most frame time × <paramref name="speed"/>
    /// each frame, calling <paramref name="tick"/> with it (first in the frame it starts, last with exactly 1),
    /// and ends in the frame after the value reached 1.
    /// </summary>
    public static IEnumerator MoveTowards(Action<float>? tick, float speed)
    {
        var n = 0f;
        do
        {
            n = Mathf.MoveTowards(n, 1f, Time.deltaTime * speed);
            tick?.Invoke(n);
            yield return null;
        } while (n < 1f);
    }
}
