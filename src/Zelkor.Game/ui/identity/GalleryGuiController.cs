using System.Collections;
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;

namespace Zelkor.Game.Ui;

/// <summary>
/// A gallery page (avatars or flags): each showing lists a page and scrolls to the top, nearing the end of
/// the list lists the next page, and hiding empties the list. The first showing lists two pages.
/// </summary>
public abstract class GalleryGuiController : Component
{
    /// <summary>The gallery's vertical scroll bar: 1 at the top, 0 at the bottom.</summary>
    public Scrollbar? _scrollbar;
    /// <summary>
    /// The list's scroll view. Its position is what is watched when it is set: it follows drags, the wheel
    /// and the bar alike, where the bar itself only reports being dragged.
    /// </summary>
    public ScrollRect? scrollView;

    protected abstract void LoadPage();
    protected abstract void Clean();

    protected override void OnEnable()
    {
        LoadAndLayOut();
        // The last showing may have left the list scrolled down; its new first page starts at the top.
        if (scrollView is not null) scrollView.verticalNormalizedPosition = 1f;
        StartRoutine(ScrollToTop());
        if (scrollView is not null) scrollView.onValueChanged.AddListener(OnListMoved);
        else _scrollbar?.onValueChanged.AddListener(OnScrolled);
    }

    protected override void Start() => LoadAndLayOut();

    protected override void OnDisable()
    {
        Clean();
        _scrollbar?.onValueChanged.RemoveListener(OnScrolled);
        scrollView?.onValueChanged.RemoveListener(OnListMoved);
    }

    private IEnumerator ScrollToTop()
    {
        yield return null;
        if (_scrollbar is not null) _scrollbar.value = 1f;
        else if (scrollView is not null) scrollView.verticalNormalizedPosition = 1f;
    }

    private void OnScrolled(float value)
    {
        if (value < 0.1f) LoadAndLayOut();
    }

    private void OnListMoved(Vector2 position) => OnScrolled(position.Y);

    // The new items take their places at once, so the list's position is measured on its new length.
    private void LoadAndLayOut()
    {
        LoadPage();
        if (scrollView?.content is { } content) LayoutRebuilder.ForceRebuildLayoutImmediate(content);
    }
}

public sealed class ProfileGalleryGuiController : GalleryGuiController
{
    protected override void LoadPage() => ProfileGalleryManager.ins?.LoadProfileGallery();
    protected override void Clean() => ProfileGalleryManager.ins?.CleanContent();
}

public sealed class FlagGalleryGuiController : GalleryGuiController
{
    protected override void LoadPage() => ProfileFlagManager.ins?.LoadProfileGallery();
    protected override void Clean() => ProfileFlagManager.ins?.CleanContent();
}
