namespace Zelkor.Game.Core;

/// <summary>One move of a wallet's balance: the balance before it and the amount added (or taken, <see cref="IsGain"/> false).</summary>
public readonly record struct WalletMove(double Before, double Amount, bool IsGain)
{
    /// <summary>The balance after the move.</summary>
    public double After => IsGain ? Before + Amount : Before - Amount;
}
