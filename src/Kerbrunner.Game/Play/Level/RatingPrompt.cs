using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Config;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Tweening;

namespace Kerbrunner.Game.Play.Level;

/// <summary>The rating prompt after certain levels, with its five stars.</summary>
internal sealed class RatingPrompt(GameManager game)
{
    /// <summary>Shows the prompt after the 1st, 5th, 15th, 25th and 35th level until the player said yes, and at the end of every mode.</summary>
    public void ShowIfDue()
    {
        Time.TimeScale = 1f;
        var level = PlayedLevel.Level;
        var clicked = Prefs.Store.readInt(PrefKeys.RateUsButtonClicked);
        if (level is 0 or 4 or 14 or 24 or 34)
        {
            if (clicked == 0)
            {
                game.rateUsPanel?.SetActive(true);
            }
        }
        else if (level is 9 or 19 or 29 or 39)
        {
            if (clicked is 0 or 1)
            {
                game.rateUsPanel?.SetActive(true);
            }
        }
    }

    /// <summary>Yes: the store page opens and the early prompts stop.</summary>
    public void Rate()
    {
        UrlOpener.Open(GameSettings.Current.StorePageUrl);
        Prefs.Store.writeInt(PrefKeys.RateUsButtonClicked, 1);
        game.rateUsPanel?.SetActive(false);
    }

    public void PlayStar(int starNumber)
    {
        var stars = game.stars;
        if (starNumber >= 0 && starNumber < stars.Length)
        {
            stars[starNumber]?.GetComponent<Tween>()?.Play();
        }
    }

    public void ResetStars()
    {
        var stars = game.stars;
        foreach (var star in stars)
        {
            if (star?.GetComponent<Image>() is { } image)
            {
                image.Color = Color.White;
            }

            star?.GetComponent<Tween>()?.Rewind();
        }

        if (stars.Length > 0)
        {
            stars[0]?.GetComponent<Tween>()?.Play();
        }
    }
}
