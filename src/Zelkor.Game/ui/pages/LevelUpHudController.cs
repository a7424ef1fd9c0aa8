using System.Collections;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;

namespace Zelkor.Game;

/// <summary>The level-up page: its level figure, and the reward routine the hub starts when it closes.</summary>
public sealed class LevelUpHudController : Component
{
    public Text? levelText;
    public int diamaontCount;
    public double coinCount;

    public void SetLevelUpPage(int level)
    {
        if (levelText is not null) levelText.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Pays the shown level's rewards; with none, the world is opened again here.</summary>
    public IEnumerator GetReward()
    {
        if (diamaontCount <= 0 && coinCount <= 0) EventHandleManager.Open();
        yield break;
    }
}
