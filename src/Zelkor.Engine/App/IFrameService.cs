namespace Zelkor.Engine.App;

/// <summary>The points of a frame where engine services (input, contacts, drawing, web) hook in.</summary>
public enum FramePhase
{
    /// <summary>Before component updates: main-thread work, web results, pointer input.</summary>
    Input,
    /// <summary>After routines: trigger contacts.</summary>
    Contacts,
    /// <summary>After late updates: the host draws.</summary>
    Draw,
}

/// <summary>A service called once per frame at its phase.</summary>
public interface IFrameService
{
    FramePhase Phase { get; }
    /// <summary>Services of one phase run in ascending order, then in the order added.</summary>
    int Order => 0;
    void OnFrame();
}
