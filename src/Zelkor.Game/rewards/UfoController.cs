using Zelkor.Engine.Input;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>
/// One helicopter over the map. Its flight is its animation, which calls <see cref="something"/> as it
/// leaves the screen; a tap on it (or on its gift balloon) while the world takes touches draws the bonus.
/// </summary>
public sealed class UfoController : Component, IPointerTarget
{
    public const string FlyState = "Fly";
    public const string FirstTimeState = "FirstTime";

    public Animator? animator;
    /// <summary>The tour's lock was taken for this flyer.</summary>
    public bool IsStartShowTut;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    public void OnPointerTap() => BallonClick();

    /// <summary>The tap on the flyer or its balloon.</summary>
    public void BallonClick()
    {
        if (!IsAlive || !EventHandleManager.IsOpen) return;
        UfoManager.ins?.RandomBonus();
        Destroy(gameObject);
    }

    /// <summary>The end of the flight: the next flyer comes a countdown later.</summary>
    public void something()
    {
        UfoManager.ins?.FlyerLeft();
        Destroy(gameObject);
    }

    public void FirstTimeAnimation() => animator?.Play(FirstTimeState);

    /// <summary>The tour's helicopter step hurries the first flyer into place.</summary>
    public void FirstTimeTrigger()
    {
        if (animator is not null) animator.speed = 5;
    }

    /// <summary>The tour's flyer reached its place: the tour holds the lot's objects, once per flyer.</summary>
    public void StartHeliTut()
    {
        if (IsStartShowTut) return;
        IsStartShowTut = true;
        UfoManager.ins?.lockTour?.Invoke();
    }
}
