using Platform.UI;

namespace Game.Ui;

/// <summary>A follow button that writes the name of the part builder it opens on its first label.</summary>
public class BuildButtonWithAutoText : FollowButton
{
    [NonSerialized] private IPartBuild? _builderItem;

    public override IPartBuild? BuilderItem
    {
        get => _builderItem;
        set
        {
            _builderItem = value;
            var label = GetComponentInChildren<Text>(true);
            if (label is not null) label.text = value?.Name ?? string.Empty;
        }
    }
}
