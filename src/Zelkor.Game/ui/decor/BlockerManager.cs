using Zelkor.Engine.Objects;

namespace Zelkor.Game.Ui;

/// <summary>A touch blocker that hides itself after <see cref="check"/> seconds unless one of its two panels is up.</summary>
public sealed class BlockerManager : Component
{
    public GameObject? darkPanel;
    public GameObject? driverPack;
    public float timer;
    public float check = 3f;

    protected override void OnEnable() => timer = (float)Runtime.Clock.Time;

    protected override void Start() => timer = (float)Runtime.Clock.Time;

    protected override void Update()
    {
        if (Showing(darkPanel) || Showing(driverPack)) return;
        if (Runtime.Clock.Time - timer <= check) return;
        gameObject.SetActive(false);
        timer = (float)Runtime.Clock.Time;
    }

    private static bool Showing(GameObject? go) => go.IsLive() && go!.activeSelf;
}
