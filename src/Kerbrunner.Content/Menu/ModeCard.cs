using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;

namespace Kerbrunner.Content.Menu;

/// <summary>
/// A mode's card on the mode selection: its season's picture once the worker has painted it
/// (the card's colour until then), and how many of its ten levels are done, read at each opening.
/// </summary>
public sealed class ModeCard : Component
{
    public const int LevelsPerMode = 10;

    private bool _failureLogged;

    public int Mode { get; set; }

    public Image? Picture { get; set; }

    public Task<Texture>? Painting { get; set; }

    public Label? Progress { get; set; }

    /// <summary>"7 / 10": the mode's levels finished, of its ten.</summary>
    public static string ProgressText(int mode) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{LevelRecords.FinishedInMode(mode)} / {LevelsPerMode}");

    protected override void OnActivated()
    {
        if (Progress is not null)
        {
            Progress.Text = ProgressText(Mode);
        }

        ShowPicture();
    }

    protected override void OnUpdate() => ShowPicture();

    private void ShowPicture()
    {
        // A painting that failed leaves the card in its colour, said once in the log; the menu works without it.
        if (Painting is { IsFaulted: true } && !_failureLogged)
        {
            _failureLogged = true;
            Log.Warn($"the {MenuScene.Modes[Mode].Name} card's picture could not be painted: {Painting.Exception?.GetBaseException().Message}");
        }

        if (Picture is null || Picture.Sprite is not null || Painting is not { IsCompletedSuccessfully: true })
        {
            return;
        }

        Picture.Sprite = Painting.Result;
        Picture.Color = Color.White;
    }
}
