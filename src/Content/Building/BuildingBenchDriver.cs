using Build;

namespace Content.Building;

/// <summary>
/// For the frame benchmark: once the build panel shows, opens the upper receiver's finish, so the part
/// strip, the floating buttons and the paint panel are all on screen while frames are measured.
/// </summary>
public sealed class BuildingBenchDriver : MonoBehaviour
{
    public const string PART = "Upper Receiver Finish";

    [NonSerialized] private bool _opened;

    protected override void Update()
    {
        if (_opened || FindObjectOfType<BuildPanelScript>() is not { Showing: true } panel) return;
        var entry = panel.Buttons.FirstOrDefault(b => b.partBuilder.Name == PART);
        if (entry.button is null) return;
        _opened = true;
        panel.OpenTilePanel(entry.partBuilder);
    }
}
