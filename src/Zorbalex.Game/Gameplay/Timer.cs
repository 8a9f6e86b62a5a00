using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// Repeating commands with an interval and an optional game-state mask, run at most once a frame. The clock runs
/// with the game clock, pauses included, but no command runs while gameplay is paused, and time spent paused is not
/// made up afterwards.
/// </summary>
[Needs(typeof(GameplayController))]
public sealed class Timer : Component
{
    public sealed class TimerCommand
    {
        /// <summary>Clock value of the last run (at creation: the time of creation).</summary>
        public float LastTimeInterval;
        /// <summary>Least time between two runs.</summary>
        public float Interval;
        public Action Action;
        public bool IsPause;
        /// <summary>The command runs only in this game state; None means in any state.</summary>
        public GameplayController.GameState MaskState;

        public TimerCommand(float lastTime, float interval, Action action)
            : this(lastTime, interval, action, GameplayController.GameState.None) { }

        public TimerCommand(float lastTime, float interval, Action action, GameplayController.GameState mask)
        {
            LastTimeInterval = lastTime;
            Interval = interval;
            this.Action = action;
            MaskState = mask;
        }
    }

    public static Timer Instance => Scene.CurrentInstance<Timer>();

    public readonly List<TimerCommand> Commands = new();
    /// <summary>The timer's clock: the sum of all frame times since it started.</summary>
    public float LastTimeNotPaused;

    protected override void Awake()
    {
        if (!Scene.TryGetInstance<Timer>(out _)) Scene.SetInstance(this);
    }

    protected override void OnDestroy() => Scene.ClearInstance(this);

    /// <summary>The timer's clock now; commands made "starting now" take this as their last run.</summary>
    public float Now => LastTimeNotPaused;

    public void Create(TimerCommand command) => Commands.Add(command);

    /// <summary>Removes every command whose action is the same operation of the same object.</summary>
    public void Remove(Action action)
    {
        for (var i = Commands.Count - 1; i >= 0; i--)
            if (SameAction(Commands[i].Action, action)) Commands.RemoveAt(i);
    }

    public void Pause(Action action) => SetPaused(action, true);
    public void Resume(Action action) => SetPaused(action, false);

    public bool Contains(Action action)
    {
        foreach (var c in Commands)
            if (SameAction(c.Action, action)) return true;
        return false;
    }

    private void SetPaused(Action action, bool paused)
    {
        foreach (var c in Commands)
            if (SameAction(c.Action, action)) c.IsPause = paused;
    }

    private static bool SameAction(Action a, Action b) => ReferenceEquals(a.Target, b.Target) && a.Method == b.Method;

    protected override void Update()
    {
        LastTimeNotPaused += Time.DeltaTime;
        var gc = GameplayController.Instance;
        if (gc.IsPause || gc.IsPausePopup) return;
        var state = gc.State;
        // The count is read again at every step: actions may add or remove commands.
        for (var i = 0; i < Commands.Count; i++)
        {
            var c = Commands[i];
            if (c.IsPause) continue;
            if (c.Interval > LastTimeNotPaused - c.LastTimeInterval) continue;
            if (c.MaskState != GameplayController.GameState.None && c.MaskState != state) continue;
            c.LastTimeInterval = LastTimeNotPaused;
            c.Action();
            state = gc.State;
            // A removal before this index moves the list left; find this command again so none is skipped or run twice.
            if (i >= Commands.Count || !ReferenceEquals(Commands[i], c))
            {
                var at = Commands.IndexOf(c);
                i = at >= 0 ? at : i - 1;
            }
        }
    }
}
