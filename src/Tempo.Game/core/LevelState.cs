/*
 * Separates a level still running from its two outcomes.
 */
namespace Tempo.Game;

public enum LevelState
{
    Running = 0,
    Success = 1,
    Fail = 2,
}
