using System.Collections;

/// <summary>Runs an action as soon as a condition holds (tested at once, then once per frame), then removes itself.</summary>
public sealed class LateCall : MonoBehaviour
{
    public delegate bool Condition();

    public bool isMineSceneObject;

    /// <summary>Adds a deferred call to the object, or to a new object named "LateCall" that it removes when done.</summary>
    public static LateCall Create(GameObject? go = null)
    {
        if (go is not null) return go.AddComponent<LateCall>();
        var own = new GameObject("LateCall");
        var call = own.AddComponent<LateCall>();
        call.isMineSceneObject = true;
        return call;
    }

    /// <summary>Starts waiting; returns after the first test. Serves one call.</summary>
    public void Call(Condition? condition, Action? onFinished = null) => StartCoroutine(Wait(condition, onFinished));

    private IEnumerator Wait(Condition? condition, Action? onFinished)
    {
        if (condition is null) yield break;
        while (!condition()) yield return null;
        onFinished?.Invoke();
        if (isMineSceneObject) Destroy(gameObject);
        else Destroy(this);
    }
}
