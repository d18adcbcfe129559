namespace Tempo.Game;

public partial class UIManager
{
    // Each listener finds the game manager when it fires, not at set-up.
    partial void WireRewardAndRestart()
    {
        levelRewardPanel.levelRewardButton?.onClick.Add(() => GameManager.Instance?.OnClick_LevelTakeReward(false));
        levelRewardPanel.levelRewardX3Button?.onClick.Add(() => GameManager.Instance?.OnClick_LevelTakeReward(true));
        levelLosePanel.levelLoseRestartButton?.onClick.Add(() => GameManager.Instance?.OnClick_Restart());
    }
}
