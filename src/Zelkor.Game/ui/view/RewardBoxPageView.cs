using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the reward-box page: the next prize's picture over rays, its message and the claim button that
/// asks for an advertisement, wired into <see cref="HudEventHandler"/> and <see cref="RewardBoxManager"/>.
/// </summary>
internal static class RewardBoxPageView
{
    public static void Build(Scene scene, Transform full, HudEventHandler h)
    {
        var box = WindowChrome.Build(scene, full, "RewardBoxPage", "Reward Box", () => HudEventHandler.ins?.CloseRewardBoxPage(), height: 640);
        var content = box.Content;
        var rays = UiKit.Node(scene, "Rays", content.transform, 420, 420).At(0.5f, 1, 0, 50);
        rays.Img(SpriteNames.FxRays, new Color(1f, 0.85f, 0.35f, 0.5f));
        rays.AddComponent<Spin>().degreesPerSecond = 20f;
        var picture = UiKit.Icon(content, "Prize", SpriteNames.DiamondPile, 200, 0.5f, 1, 0, -50);
        var message = WindowChrome.Body(box, "", 26, top: 290, height: 110);
        var claim = WindowChrome.Action(box, "ClaimButton", "", () => RewardBoxManager.ins?.OnClaimClick(), SpriteNames.ButtonGreen, 0, 260, 36);
        UiKit.Icon(claim, "Video", SpriteNames.IconVideo, 52, 0, 0.5f, 22, 2);
        UiKit.Node(scene, "Claim", claim.transform, 160, 50).At(1, 0.5f, -18, 2).Label("CLAIM", 32, Color.white);
        (h.rewardBoxPage, h.rewardBoxMessage, h.rewardBoxTitle, h.rewardBoxExit) = (box.Root, message.gameObject, box.Header, box.Close);
        box.Root.AddComponent<RewardBoxPageBinding>(b => (b.message, b.picture) = (message, picture));
        box.Root.SetActive(false);
    }
}

/// <summary>Hands the page's message and picture to the reward-box manager and shows its prize each time the page opens.</summary>
internal sealed class RewardBoxPageBinding : Component
{
    public Zelkor.Engine.Ui.Text? message;
    public Zelkor.Engine.Ui.Image? picture;

    protected override void OnEnable()
    {
        if (!RewardBoxManager.ins.IsLive()) return;
        var manager = RewardBoxManager.ins!;
        (manager.rewardMessage, manager.rewardSprite) = (message, picture);
        manager.SetRewardBoxPage();
    }
}
