using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Ui;

/// <summary>The booster label's icon holder: one icon at a time, dropped when the label goes away.</summary>
public sealed class BoosterAnimLabelController : Component
{
    public ObjectTemplate[] icon = [];
    public Transform? iconParent;

    public void SetIcon(int iconIndex)
    {
        if (iconParent is null || iconIndex < 0 || iconIndex >= icon.Length) return;
        Instantiate(icon[iconIndex], iconParent);
    }

    protected override void OnDisable()
    {
        if (iconParent is { childCount: > 0 }) Destroy(iconParent.GetChild(0).gameObject);
    }
}
