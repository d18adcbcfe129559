using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The base of a minigame: its own launch, run, win, lose and reward, and one class-wide slot for
/// the minigame currently launched. A concrete minigame says what its reward pays.
/// </summary>
public abstract class Minigame : Behaviour
{
    public enum GameState
    {
        NotLaunched = 0,
        Ready = 1,
        Runned = 2,
        Paused = 3,
        Win = 4,
        Lose = 5,
    }

    static Minigame _current;

    static Minigame() => ClassState.Register(() => _current = null);

    /// <summary>The launched minigame, or null.</summary>
    public static Minigame Current
    {
        get => _current;
        protected set => _current = value;
    }

    public GameState gameState;

    public virtual void Launch()
    {
        if (_current != null) Log.Error("You are launching minigame while another game is launched");
        _current = this;
        gameState = GameState.Ready;
    }

    public virtual void Run() => gameState = GameState.Runned;

    public virtual void Restart() => gameState = GameState.Ready;

    public virtual void OnEvent_Win() => gameState = GameState.Win;

    public virtual void OnEvent_Lose() => gameState = GameState.Lose;

    /// <summary>Pays the minigame's reward; <paramref name="isX2"/> asks for the doubled (advertised) one.</summary>
    public abstract void OnEvent_RewardTake(bool isX2);

    public virtual void Exit()
    {
        if (_current == null) Log.Error("You are exiting minigame while no game is launched");
        _current = null;
        gameState = GameState.NotLaunched;
    }
}
