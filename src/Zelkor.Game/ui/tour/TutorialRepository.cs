using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>One row of the tour's step table (JSON keys are the field names).</summary>
public struct STRUCT_tutorial
{
    /// <summary>Step number: the row's 1-based position, set at load.</summary>
    public int id;
    /// <summary>Read from the file and never used: the next step is always id + 1.</summary>
    public int next_id;
    /// <summary>4: shown as soon as it is current; otherwise when the level <see cref="trigger_value"/> is announced.</summary>
    public int trigger_type;
    public int trigger_value;
    /// <summary>0 dialog, 1 HUD control, 2 world object, 4 unlock window, 5 pass-through.</summary>
    public int guide_type;
    /// <summary>The dialog text of the step (and of the feature hints).</summary>
    public string dec;
    /// <summary>Dialog figure: -1 the side panel without a figure, 0..2 one of the three figures.</summary>
    public int charPos;
}

/// <summary>The tour's step table: the main world's, or the event world's own variant.</summary>
[WakeOrder(WakeOrders.Tables)]
public sealed class TutorialRepository : Component
{
    public const string TablePath = "Jsons/REPO_tutorial";
    public const string EventTablePath = "Jsons/REPO_tutorial_event";

    public static TutorialRepository? ins;
    /// <summary>The loaded rows, numbered by position.</summary>
    public static STRUCT_tutorial[] tutorial = [];

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        tutorial = [];
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        var path = GameManager.IsMainWorld ? TablePath : EventTablePath;
        var text = TextAssets.Load(path);
        if (text is null)
        {
            Runtime.Log.Error($"{path}: the tour table is missing.");
            return;
        }
        try
        {
            tutorial = JsonHelper.getJsonArray<STRUCT_tutorial>(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            Runtime.Log.Error($"{path}: the tour table does not read: {e.Message}");
            tutorial = [];
        }
        for (var i = 0; i < tutorial.Length; i++) tutorial[i].id = i + 1;
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public static STRUCT_tutorial[] GetAllTutorials() => tutorial;

    /// <summary>A copy of step <paramref name="tutorialId"/>; past the table's end, the first row; none loaded, an empty row.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The id is 0 or less.</exception>
    public static STRUCT_tutorial GetTutorialByIndex(int tutorialId)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(tutorialId, 0);
        if (tutorial.Length == 0) return new STRUCT_tutorial { id = tutorialId, dec = "" };
        return tutorialId <= tutorial.Length ? tutorial[tutorialId - 1] : tutorial[0];
    }
}
