namespace Content.Simulation;

/// <summary>
/// Keeps the range camera's sideways view as wide as in an 11:5 window when the window is narrower
/// (16:9, 4:3, 5:4): the vertical field of view opens up instead, so the rifle on the bench stays
/// clear of the close-up card in the top right corner. Wider windows keep the authored field of view.
/// </summary>
public sealed class RangeViewFit : MonoBehaviour
{
    /// <summary>The narrowest window shape that shows the authored field of view.</summary>
    public const float REFERENCE_ASPECT = 2.2f;

    [SerializeField] private float _fieldOfView = 42f;
    [SerializeField] private float _referenceAspect = REFERENCE_ASPECT;

    public void SetUp(float fieldOfView, float referenceAspect)
    {
        _fieldOfView = fieldOfView;
        _referenceAspect = referenceAspect;
        Fit();
    }

    /// <summary>The vertical field of view for a window of the given shape.</summary>
    public static float FieldOfViewFor(float fieldOfView, float referenceAspect, float aspect)
    {
        if (aspect <= 0f || aspect >= referenceAspect) return fieldOfView;
        var halfTan = MathF.Tan(fieldOfView * MathF.PI / 360f) * referenceAspect / aspect;
        return MathF.Atan(halfTan) * 360f / MathF.PI;
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (GetComponent<Camera>() is not { } cam) return;
        cam.fieldOfView = FieldOfViewFor(_fieldOfView, _referenceAspect, cam.aspect);
    }
}
