/*
 * Names three upgrades, matching the upgrade levels that MainData keeps.
 */
namespace Tempo.Game;

public enum UpgradeType
{
    Net = 0,
    Speed = 1,
    Earning = 2,
}
