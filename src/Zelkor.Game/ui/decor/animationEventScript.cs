using Zelkor.Engine.Objects;

namespace Zelkor.Game.Ui;

/// <summary>Targets of an animation's events: hide a group at the start, bring back the one that was showing.</summary>
public sealed class animationEventScript : Component
{
    public List<GameObject> obj = [];
    public GameObject? activeOne;

    public void CheckAtstart()
    {
        foreach (var o in obj)
        {
            if (!o.IsLive()) continue;
            if (o.activeSelf) activeOne = o;
            o.SetActive(false);
        }
    }

    public void ActiveObject()
    {
        if (activeOne.IsLive()) activeOne!.SetActive(true);
    }
}
