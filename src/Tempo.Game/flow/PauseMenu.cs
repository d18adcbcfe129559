using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The pause menu over the game: Escape opens it and closes it again; the window losing its focus
/// opens the same menu, marked "Paused", and the game stays paused until the player resumes it.
/// While it is open the game stands still and only the interface answers (the window runs
/// <see cref="World.StepPaused"/> frames). Resume plays on, Restart level loads the level again from
/// its start screen, Quit ends the run.
/// </summary>
public class PauseMenu : Behaviour
{
    public const string PausedTitle = "Paused";
    public const string EscapeLine = "Esc or Resume to play on";
    public const string FocusLine = "The window lost focus, so the game waits for you";

    public SceneObject Panel;
    public Text TitleText;
    public Text ReasonText;
    public Button ResumeButton, RestartButton, QuitButton;
    public bool isOpen;
    /// <summary>Called after Restart level has asked the level controller for the level again.</summary>
    public readonly Listeners onRestart = new();

    [NonSerialized] EscapeKey escape;

    protected internal override void OnCreated()
    {
        ResumeButton?.onClick.Add(Resume);
        RestartButton?.onClick.Add(Restart);
        QuitButton?.onClick.Add(Quit);
    }

    protected internal override void OnEnabled()
    {
        escape ??= new EscapeKey(this, W);
        W.AddSystem(escape);
    }

    protected internal override void OnDisabled()
    {
        if (escape != null) W.RemoveSystem(escape);
        if (isOpen) Resume();
    }

    /// <summary>Something else paused the application (the window lost its focus): say so and wait for the player.</summary>
    protected internal override void OnPauseChanged(bool paused)
    {
        if (paused && !isOpen) Open(FocusLine);
    }

    public void Open() => Open(EscapeLine);

    void Open(string reason)
    {
        isOpen = true;
        W.keepPaused = true;
        if (TitleText != null) TitleText.text = PausedTitle;
        if (ReasonText != null) ReasonText.text = reason;
        Panel?.SetActive(true);
        W.SetPaused(true);
    }

    public void Resume()
    {
        if (!isOpen) return;
        isOpen = false;
        Panel?.SetActive(false);
        W.keepPaused = false;
        W.SetPaused(false);
    }

    public void Restart()
    {
        Resume();
        var levels = FindFirst<LevelController>();
        if (levels == null) return;
        levels.ChangeLevel(0);
        onRestart.Invoke();
    }

    public void Quit() => W.quitRequested = true;

    /// <summary>Escape is read at the input stage, which runs in paused frames too.</summary>
    sealed class EscapeKey : IWorldSystem
    {
        readonly PauseMenu menu;
        readonly World world;
        public EscapeKey(PauseMenu menu, World world) { this.menu = menu; this.world = world; }
        public FrameStage stage => FrameStage.Input;

        public void Run(float dt)
        {
            if (!menu.IsAlive() || !world.input.GetKeyDown(Key.Escape)) return;
            if (menu.isOpen) menu.Resume();
            else menu.Open();
        }
    }
}
