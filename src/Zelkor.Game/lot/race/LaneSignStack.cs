using System.Globalization;
using System.Numerics;

namespace Zelkor.Game.Lot;

/// <summary>What one lane sign shows.</summary>
public enum SignLook
{
    Unlit = 0,
    Lit = 1,
    Glow = 2,
}

/// <summary>
/// The race's lanes as a stack of signs: how many there are, how many are lit (always the first ones),
/// the free lanes, the count text, where each sign stands and what the inviting sweep shows.
/// </summary>
public sealed class LaneSignStack
{
    /// <summary>Signs shown with this many or more get the sweep while none is lit.</summary>
    public const int SweepMinimum = 4;
    public const float SweepStepSeconds = 0.15f;
    public const float SweepDelaySeconds = 1f;
    /// <summary>Member lanes on top of the level's.</summary>
    public const int MemberExtra = 2;

    /// <summary>A stack of the level row's <paramref name="levelSigns"/> lanes (two more for a member); none when that is 0 or less.</summary>
    public LaneSignStack(int levelSigns, bool member)
    {
        count = Math.Clamp(levelSigns + (member ? MemberExtra : 0), 0, byte.MaxValue);
    }

    public int count { get; }
    public int lit { get; private set; }

    /// <summary>Free lanes: signs not lit.</summary>
    public int Capacity => count - lit;

    public bool HasSweep => count >= SweepMinimum;

    public string Text => "(" + lit.ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>Lights the next sign; false when every sign is lit.</summary>
    public bool TurnOn()
    {
        if (lit >= count) return false;
        lit++;
        return true;
    }

    /// <summary>Puts out the last lit sign; false when none is lit.</summary>
    public bool TurnOff()
    {
        if (lit <= 0) return false;
        lit--;
        return true;
    }

    /// <summary>After a sign went out: the sweep comes back when that was the last lit one and the stack has more than 3 signs.</summary>
    public bool SweepAfterTurnOff => lit == 0 && count > SweepMinimum - 1;

    // ---- layout ----

    /// <summary>Height step between two signs: they overlap by half a unit.</summary>
    public static float Step(float signHeight) => signHeight - 0.5f;

    /// <summary>Sign <paramref name="k"/>'s place in a stack whose first sign stands at <paramref name="first"/>.</summary>
    public static Vector3 SignPosition(Vector3 first, float signHeight, int k) =>
        new(first.X, first.Y - k * Step(signHeight), first.Z);

    /// <summary>Where the stack's parent goes so the stack stands beside the start point.</summary>
    public static Vector3 ParentPosition(Vector3 startPoint, float signHeight, int n) =>
        new(startPoint.X, startPoint.Y - 0.5f * signHeight * (n / 2), startPoint.Z);

    /// <summary>The count text's place, under the first sign.</summary>
    public static Vector3 TextPosition(Vector3 firstSign, float signHeight) =>
        new(firstSign.X - 0.217f, firstSign.Y - (signHeight + 0.163f), firstSign.Z);

    // ---- sweep ----

    /// <summary>The first step of a pass: the light enters above the first sign.</summary>
    public const int SweepFirstStep = -2;

    /// <summary>The step at which a pass of <paramref name="n"/> signs is over (n + 5 steps after <see cref="SweepFirstStep"/>).</summary>
    public static int SweepEndStep(int n) => n + 3;

    /// <summary>Sign <paramref name="k"/>'s look at sweep step <paramref name="i"/>: lit at i, glowing beside it.</summary>
    public static SignLook SweepLook(int i, int k) =>
        k == i ? SignLook.Lit : k == i - 1 || k == i + 1 ? SignLook.Glow : SignLook.Unlit;
}
