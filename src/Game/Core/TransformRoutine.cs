/*
 * Runs movements, turns, normalized progress, delays and per-frame callbacks as coroutines on one
 * component. The public methods only start a routine and return; the private enumerators do the
 * work frame by frame. A routine that reaches its end goes through FinishAndDestroy, which calls
 * the completion callback and then applies autoDestruct. With autoDestruct on, the first operation
 * to finish removes the component, so turn it off to reuse the component or run several operations
 * on it.
 */
using System.Collections;

/// <summary>
/// A small tween runner: each operation starts a frame routine on this component that moves, turns or
/// interpolates over frames, calling a per-frame callback and a completion callback; with
/// <see cref="autoDestruct"/> it removes itself (or its own object) when the work is done.
/// </summary>
public sealed class TransformRoutine : MonoBehaviour
{
    public bool isMineSceneObject { get; private set; }
    /// <summary>
    /// Read only when an operation finishes, so it can still be changed while one is running.
    /// </summary>
    public bool autoDestruct { get; set; } = true;

    public static TransformRoutine Create(GameObject? go = null, bool autoDestruct = true)
    {
        TransformRoutine r;
        if (go is not null) r = go.AddComponent<TransformRoutine>();
        else
        {
            r = new GameObject("LateCall").AddComponent<TransformRoutine>();
            // Marks the object as created here, so finishing removes all of it; on a caller's
            // object only this component goes.
            r.isMineSceneObject = true;
        }
        r.autoDestruct = autoDestruct;
        return r;
    }

    /// <summary>Stops every routine of this component and finishes without a completion callback.</summary>
    public void StopRoutineManually()
    {
        // Whatever was being moved stays where the last frame left it, without a snap to the
        // target. With autoDestruct off the component remains and can take new operations.
        StopAllCoroutines();
        FinishAndDestroy(null);
    }

    /// <summary>
    /// The callback runs while the component still exists, and autoDestruct is read after it, so a
    /// callback can set it to false to keep the component.
    /// </summary>
    private void FinishAndDestroy(Action? onFinished)
    {
        onFinished?.Invoke();
        if (!autoDestruct) return;
        if (isMineSceneObject) DestroyImmediate(gameObject);
        else DestroyImmediate(this);
    }

    public void MoveTransform(Transform transform, Vector3 targetPos, Action? OnFinished = null, Action? OnTick = null, float speed = 5f, float tolerance = 0.0001f)
        => StartCoroutine(Move(transform, targetPos, OnFinished, OnTick, speed, tolerance, local: false));

    public void MoveTransformLocal(Transform transform, Vector3 targetPos, Action? OnFinished = null, Action? OnTick = null, float speed = 5f, float tolerance = 0.0001f)
        => StartCoroutine(Move(transform, targetPos, OnFinished, OnTick, speed, tolerance, local: true));

    /// <summary>
    /// The tolerance is compared with the squared distance: the default 0.0001 stops within 0.01
    /// units. The position is read afresh each frame, so a move made elsewhere is carried on from
    /// there. A start within the tolerance snaps to the target and finishes without a tick; the
    /// final snap has no tick either.
    /// </summary>
    private IEnumerator Move(Transform t, Vector3 target, Action? onFinished, Action? onTick, float speed, float tolerance, bool local)
    {
        while (Vector3.DistanceSquared(local ? t.localPosition : t.position, target) > tolerance)
        {
            var next = MathEx.MoveTowards(local ? t.localPosition : t.position, target, speed * Time.deltaTime);
            if (local) t.localPosition = next; else t.position = next;
            onTick?.Invoke();
            yield return null;
        }
        if (local) t.localPosition = target; else t.position = target;
        FinishAndDestroy(onFinished);
    }

    public void RotateTransform(Transform transform, Quaternion targetRot, Action? OnFinished = null, Action? OnTick = null, float speed = 100f, Space space = Space.World)
        => StartCoroutine(Rotate(transform, targetRot, OnFinished, OnTick, speed, space));

    /// <summary>
    /// Steps from the current rotation each frame until the angle left is 0.1 or less, then sets
    /// the target exactly. The space chosen applies to reading and writing alike, so the target
    /// must be given in that same space.
    /// </summary>
    private IEnumerator Rotate(Transform t, Quaternion target, Action? onFinished, Action? onTick, float speed, Space space)
    {
        while (MathEx.Angle(space == Space.World ? t.rotation : t.localRotation, target) > 0.1f)
        {
            var next = MathEx.RotateTowards(space == Space.World ? t.rotation : t.localRotation, target, speed * Time.deltaTime);
            if (space == Space.World) t.rotation = next; else t.localRotation = next;
            onTick?.Invoke();
            yield return null;
        }
        if (space == Space.World) t.rotation = target; else t.localRotation = target;
        FinishAndDestroy(onFinished);
    }

    /// <summary>Moves n from 0 to 1; the speed at each step is the curve's value at the previous n (1 without a curve).</summary>
    public void MoveNormalized(Action<float>? onTick, Action? onFinished, AnimationCurve? curve = null, float speedMultiplexer = 1f)
        => StartCoroutine(Normalized(onTick, onFinished, curve is null ? null : curve.Evaluate, speedMultiplexer));

    /// <summary>As above with the speed given by code instead of an editor-made curve.</summary>
    public void MoveNormalized(Action<float>? onTick, Action? onFinished, Func<float, float>? curve, float speedMultiplexer = 1f)
        => StartCoroutine(Normalized(onTick, onFinished, curve, speedMultiplexer));

    /// <summary>
    /// With no curve, a multiplier of 2 and frames of 0.25 s, the ticks receive 0.5 and then 1, and
    /// completion follows a frame later. The rate at n = 0 must be above zero, because a curve
    /// starting at 0 would hold n there forever.
    /// </summary>
    private IEnumerator Normalized(Action<float>? onTick, Action? onFinished, Func<float, float>? curve, float mult)
    {
        var n = 0f;
        while (n < 1f)
        {
            var rate = curve?.Invoke(n) ?? 1f;
            n = Mathf.MoveTowards(n, 1f, rate * mult * Time.deltaTime);
            onTick?.Invoke(n);
            yield return null;
        }
        FinishAndDestroy(onFinished);
    }

    /// <summary>Approaches the target exponentially and ends when the value reaches 1 (so pass a target above 1).</summary>
    public void LerpNormalized(Action<float>? OnCallOnFrame, Action? OnFinished = null, float lerpSpeed = 1f, float startNormalized = 0f, float targetNormalized = 1.1f)
        => StartCoroutine(Lerp(OnCallOnFrame, OnFinished, lerpSpeed, startNormalized, targetNormalized, finishThrough: true));

    private IEnumerator Lerp(Action<float>? onFrame, Action? onFinished, float speed, float start, float target, bool finishThrough)
    {
        var v = start;
        while (true)
        {
            // Clamping keeps a long frame from overshooting: speed 10 over 0.2 s gives 1, which
            // lands on the target itself.
            var t = Mathf.Clamp01(speed * Time.deltaTime);
            v += (target - v) * t;
            // With start 0, target 1.1 and a step factor of 0.1, the values run 0.11, 0.209 and so
            // on, passing 1 at the 23rd step. That value is not reported; the call after the loop
            // passes exactly 1 instead.
            if (v >= 1f) break;
            onFrame?.Invoke(v);
            yield return null;
        }
        onFrame?.Invoke(1f);
        if (finishThrough) FinishAndDestroy(onFinished);
    }

    public void LerbNormalizedMoveRotate(Transform transform, Vector3 targetPosition, Quaternion targetRoation, Action? onFinished, float lerpSpeed = 1f, float startNormalized = 0f, float targetNormalized = 1.1f)
    {
        // The start pose is captured once, so each frame blends from these fixed values and
        // overwrites changes made elsewhere in the meantime. A startNormalized of 0.5 therefore
        // makes the transform jump past the halfway point on the first step.
        var p0 = transform.position;
        var r0 = transform.rotation;
        LerpNormalized(f =>
        {
            var c = Mathf.Clamp01(f);
            transform.position = Vector3.Lerp(p0, targetPosition, c);
            transform.rotation = MathEx.Lerp(r0, targetRoation, c);
        }, () =>
        {
            transform.position = targetPosition;
            transform.rotation = targetRoation;
            onFinished?.Invoke();
        }, lerpSpeed, startNormalized, targetNormalized);
    }

    public void Delay(float delay, Action? OnFinished = null) => StartCoroutine(DelayCor(delay, OnFinished));

    /// <summary>
    /// Stopping the routines during the wait drops the callback.
    /// </summary>
    private IEnumerator DelayCor(float delay, Action? onFinished)
    {
        yield return new WaitForSeconds(delay);
        FinishAndDestroy(onFinished);
    }

    public void CallRoutineForEveryFrame(Func<bool>? TerminateFunc, Action? FrameFunction, Action? OnFinished = null)
        => StartCoroutine(EveryFrame(TerminateFunc, FrameFunction, OnFinished));

    private IEnumerator EveryFrame(Func<bool>? terminate, Action? frame, Action? onFinished)
    {
        // Without a condition the loop could never end, so a missing one is rejected when the
        // routine takes its first step.
        if (terminate is null) throw new InvalidOperationException("Terminate Action important to Call this Coroutine");
        // The condition is tested before the frame function, so if it holds at the start, the
        // function never runs and completion follows in the same step.
        while (!terminate())
        {
            frame?.Invoke();
            yield return null;
        }
        FinishAndDestroy(onFinished);
    }
}
