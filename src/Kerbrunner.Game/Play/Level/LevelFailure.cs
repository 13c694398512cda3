using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Vehicle;
using static Kerbrunner.Game.State.SceneFields;

namespace Kerbrunner.Game.Play.Level;

/// <summary>Losing a level: an empty tank fails it; a countdown at zero offers 60 more seconds first.</summary>
internal sealed class LevelFailure(GameManager game, DrivenTaxi taxi, LevelCompletion completion)
{
    /// <summary>The fuel ran out while burning: fail the level unless it is already complete (or the finish is reached).</summary>
    public void EmptyTank()
    {
        if (!completion.Finished && (game.levelCompletePanel is null || !game.levelCompletePanel.ActiveSelf))
        {
            game.StartSequence(game.levelFailed());
        }
    }

    public IEnumerator<Wait> Fail()
    {
        if (game.isLevelFailed)
        {
            yield break;
        }

        carRigidBody.checkk = false;
        PlayedLevel.SetCountdownRunning(false);
        taxi.Hold();
        game.stopCarSound();
        game.LevelFailedSound?.Play();
        SetText(game.totalCashOnLevelFailedPanel, CoinBalance.Text());
        EndCamera.Show(game);

        yield return Wait.Seconds(3);
        game.levelFailedPanel?.SetActive(true);
        yield return Wait.Seconds(1.1);
        game.modeSelectionScreen?.SetActive(true);
        yield return Wait.Seconds(1);
        game.modeSelectionScreen?.SetActive(false);
        game.isLevelFailed = true;
    }

    /// <summary>The countdown ran out: the offer of 60 more seconds, unless the taxi has reached the finish.</summary>
    public void TimeRanOut()
    {
        if (completion.Finished)
        {
            Log.Debug("the countdown ran out after the finish: no offer");
            return;
        }

        game.StartSequence(game.showExtraLifePanel());
    }

    public IEnumerator<Wait> OfferExtraLife()
    {
        PlayedLevel.SetCountdownRunning(false);
        taxi.Hold();
        game.stopCarSound();
        game.LevelFailedSound?.Play();
        EndCamera.Show(game);
        yield return Wait.Seconds(1);
        game.levelFailed60SecondPanel?.SetActive(true);
    }

    /// <summary>The extra life, paid by a watched video: 60 seconds more and the taxi back.</summary>
    public void GiveExtraLife()
    {
        if (TimeManager.Live is { } countdown)
        {
            countdown.istimerstart = true;
            countdown.totalTime = 60f;
            if (countdown.timer is { } label)
            {
                label.Color = game.colorAfterGivenLife;
            }
        }

        taxi.Release();
        game.playCarSounds();
        EndCamera.Hide(game);
        game.levelFailed60SecondPanel?.SetActive(false);
        game.isLevelFailed = false;
    }

    /// <summary>The offer declined: the failed panel comes up behind a moment of the mode-selection screen.</summary>
    public IEnumerator<Wait> DeclineExtraLife()
    {
        yield return Wait.NextFrame;
        game.modeSelectionScreen?.SetActive(true);
        game.levelFailed60SecondPanel?.SetActive(false);
        game.levelFailedPanel?.SetActive(true);
        yield return Wait.Seconds(0.1);
        game.modeSelectionScreen?.SetActive(false);
    }

    /// <summary>The offer declined without a sequence: the failed panel's inner part replaces the offer.</summary>
    public void DeclineExtraLifeAtOnce()
    {
        game.levelFailed60SecondPanel?.SetActive(false);
        game.levelFailedInsidePanel?.SetActive(true);
    }
}
