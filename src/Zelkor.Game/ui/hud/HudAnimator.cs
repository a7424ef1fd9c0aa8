using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Ui;

/// <summary>
/// The HUD's small scene animations, played by state name: a scale punch ("GetCoin", "CenterCoinAnimation")
/// on the object it sits on. Unknown states do nothing.
/// </summary>
public sealed class HudAnimator : Component
{
    private float _elapsed = -1f;
    private float _duration;
    private float _strength;
    private Vector3 _rest = Vector3.One;

    public string? currentState { get; private set; }

    public void Play(string state)
    {
        (float duration, float strength)? shape = state switch
        {
            "GetCoin" => (0.25f, 0.25f),
            "CenterCoinAnimation" => (0.45f, 0.5f),
            _ => null,
        };
        if (shape is not { } s) return;
        if (_elapsed < 0) _rest = transform.localScale;
        currentState = state;
        (_duration, _strength, _elapsed) = (s.duration, s.strength, 0f);
    }

    protected override void Update()
    {
        if (_elapsed < 0) return;
        _elapsed += Runtime.Clock.DeltaTime;
        var t = Math.Clamp(_elapsed / _duration, 0f, 1f);
        transform.localScale = _rest * (1f + _strength * MathF.Sin(MathF.PI * t));
        if (t < 1f) return;
        transform.localScale = _rest;
        _elapsed = -1f;
        currentState = null;
    }
}
