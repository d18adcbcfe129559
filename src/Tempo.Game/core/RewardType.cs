/*
 * Selects which MainData formula prices and pays a reward.
 */
namespace Tempo.Game;

public enum RewardType
{
    Level = 0,
    MiniGame = 1,
    Offline = 2,
}
