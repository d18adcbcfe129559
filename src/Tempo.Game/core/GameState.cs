/*
 * MainData begins in TapToStartWindow and counts PlayingAnimation and PlayingGame as playing.
 */
namespace Tempo.Game;

public enum GameState
{
    TapToStartWindow = 0,
    PlayingAnimation = 1,
    PlayingGame = 2,
    LevelComplete = 3,
    LevelFail = 4,
    RewardRecieved = 5,
    HoldInput = 6,
}
