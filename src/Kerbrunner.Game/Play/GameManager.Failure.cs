using System.Globalization;
using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>Losing a level: an empty tank fails it; a countdown at zero offers 60 more seconds first.</summary>
public sealed partial class GameManager
{
    /// <summary>The fuel ran out while burning: fail the level unless it is already complete (or the finish is reached).</summary>
    public void GameOver()
    {
        if (!_finished && (levelCompletePanel is null || !levelCompletePanel.ActiveSelf))
        {
            StartSequence(levelFailed());
        }
    }

    public IEnumerator<Wait> levelFailed()
    {
        if (isLevelFailed)
        {
            yield break;
        }

        carRigidBody.checkk = false;
        SetTimerRunning(false);
        HoldTaxi();
        stopCarSound();
        SetText(totalCashOnLevelFailedPanel, Stored.CashText());
        ShowEndCamera();

        yield return Wait.Seconds(3);
        levelFailedPanel?.SetActive(true);
        yield return Wait.Seconds(1.1);
        modeSelectionScreen?.SetActive(true);
        yield return Wait.Seconds(1);
        modeSelectionScreen?.SetActive(false);
        isLevelFailed = true;
    }

    /// <summary>Opens the offer of 60 more seconds (the countdown ran out), unless the taxi has reached the finish.</summary>
    public void showExtraLifePanelFunction()
    {
        if (_finished)
        {
            Log.Debug("the countdown ran out after the finish: no offer");
            return;
        }

        StartSequence(showExtraLifePanel());
    }

    public IEnumerator<Wait> showExtraLifePanel()
    {
        SetTimerRunning(false);
        HoldTaxi();
        stopCarSound();
        ShowEndCamera();
        yield return Wait.Seconds(1);
        levelFailed60SecondPanel?.SetActive(true);
    }

    /// <summary>The extra life, paid by a watched video: 60 seconds more and the taxi back.</summary>
    public void lifeAfterLevelFailed()
    {
        if (TimeManager.Live is { } countdown)
        {
            countdown.istimerstart = true;
            countdown.totalTime = 60f;
            if (countdown.timer is { } label)
            {
                label.Color = colorAfterGivenLife;
            }
        }

        ReleaseTaxi();
        playCarSounds();
        driveControls?.SetActive(true);
        completeMiniMap?.SetActive(true);
        driveCamera?.SetActive(true);
        At(levelCompleteCameras, Vehicle, nameof(levelCompleteCameras))?.SetActive(false);
        levelFailed60SecondPanel?.SetActive(false);
        isLevelFailed = false;
    }

    /// <summary>Declines the offer and shows the failed panel.</summary>
    public void noButtonAtExtraLifeFunction() => StartSequence(noButtonAtExtraLifePanel());

    public IEnumerator<Wait> noButtonAtExtraLifePanel()
    {
        yield return Wait.NextFrame;
        modeSelectionScreen?.SetActive(true);
        levelFailed60SecondPanel?.SetActive(false);
        levelFailedPanel?.SetActive(true);
        yield return Wait.Seconds(0.1);
        modeSelectionScreen?.SetActive(false);
    }

    /// <summary>Declines the offer without a sequence: the failed panel's inner part replaces the offer.</summary>
    public void noButtonOnExtraLife()
    {
        levelFailed60SecondPanel?.SetActive(false);
        levelFailedInsidePanel?.SetActive(true);
    }

    private void ShowEndCamera()
    {
        driveControls?.SetActive(false);
        completeMiniMap?.SetActive(false);
        driveCamera?.SetActive(false);
        At(levelCompleteCameras, Vehicle, nameof(levelCompleteCameras))?.SetActive(true);
    }
}
