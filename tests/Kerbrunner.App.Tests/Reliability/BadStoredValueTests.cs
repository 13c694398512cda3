using System.Globalization;
using System.Text;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests.Reliability;

/// <summary>
/// A save edited by hand, written by an older or broken build, or damaged in a way its checks
/// cannot see: every key out of its range, then the whole game played. Nothing may crash or read
/// past an array, no balance below zero may be shown or spent, and the volume stays in 0..1.
/// </summary>
public sealed class BadStoredValueTests
{
    private static readonly string[] IntKeys =
    {
        PrefKeys.TotalCash, PrefKeys.Avatarr, PrefKeys.Start, PrefKeys.Music, PrefKeys.DriveModeToPlay,
        PrefKeys.SteeringModeToPlay, PrefKeys.BusToPlay, PrefKeys.BusToPlayInGame, PrefKeys.LevelToPlay, PrefKeys.ModeToPlay,
        PrefKeys.DayLevelsCompleted, PrefKeys.AutumnLevelsCompleted, PrefKeys.SnowLevelsCompleted, PrefKeys.NightLevelsCompleted,
        PrefKeys.LevelsCompleted, PrefKeys.NightMode, PrefKeys.RateUsButtonClicked, PrefKeys.ScreenToOpenOnMainScreen,
        PrefKeys.RewardedIndex, PrefKeys.CoinsGivenOnFaceBookClick, PrefKeys.CoinsGivenOnTwitterClick,
        PrefKeys.CoinsGivenOnShareClick, PrefKeys.CoinsGivenOnYoutubeClick, "Bus0Purchased", "Bus1Purchased", "Bus2Purchased", "Bus3Purchased",
    };

    public enum Save
    {
        Fresh,
        BelowRange,
        AboveRange,
        Extremes,
        LevelOfAnotherMode,
        WrongKinds,
    }

    public static TheoryData<Save> Saves => new(Enum.GetValues<Save>());

    [Theory]
    [MemberData(nameof(Saves))]
    public void The_whole_game_plays_through_on_a_save_out_of_every_range(Save save)
    {
        var values = Values(save);
        using var run = new GameRun(values);

        WholeGame.Play(run);

        Assert.Empty(run.Violations);
        var volume = run.Store.readFloat(PrefKeys.Volume);
        Assert.InRange(volume, 0f, 1f);
        Assert.True(run.Store.readInt(PrefKeys.TotalCash) >= 0, $"balance {run.Store.readInt(PrefKeys.TotalCash)}");

        // However long the stored name, the badge shows what the name field could hold, and the save keeps it whole.
        var badge = run.Host.World.FindPath("Canvas/MainMenu/Profile/Name")!.GetComponent<Label>()!;
        Assert.InRange(new StringInfo(badge.Text).LengthInTextElements, 0, Avatarselection.NameLength);
        if (values.TryGetValue(PrefKeys.NameAvatar, out var name) && name.Kind == PrefKind.String)
        {
            Assert.Equal(name.Text, run.Store.readString(PrefKeys.NameAvatar));
        }
    }

    private static Dictionary<string, PrefValue> Values(Save save)
    {
        var v = new Dictionary<string, PrefValue>();
        void All(int value)
        {
            foreach (var key in IntKeys)
            {
                v[key] = PrefValue.OfInt(value);
            }
        }

        switch (save)
        {
            case Save.Fresh:
                break;
            case Save.BelowRange:
                All(-1);
                v[PrefKeys.TotalCash] = PrefValue.OfInt(-50);
                v[PrefKeys.LevelToPlay] = PrefValue.OfInt(-5);
                v[PrefKeys.ModeToPlay] = PrefValue.OfInt(-2);
                v[PrefKeys.Volume] = PrefValue.OfFloat(float.NaN);
                v[PrefKeys.NameAvatar] = PrefValue.OfString(new string('x', 100_000));
                break;
            case Save.AboveRange:
                All(12);
                v[PrefKeys.TotalCash] = PrefValue.OfInt(20_000);
                v[PrefKeys.LevelToPlay] = PrefValue.OfInt(99);
                v[PrefKeys.ModeToPlay] = PrefValue.OfInt(7);
                v[PrefKeys.BusToPlayInGame] = PrefValue.OfInt(4);
                v[PrefKeys.BusToPlay] = PrefValue.OfInt(4);
                v[PrefKeys.Volume] = PrefValue.OfFloat(5f);
                v[PrefKeys.NameAvatar] = PrefValue.OfString(LongMixedName());
                break;
            case Save.Extremes:
                All(int.MaxValue);
                v[PrefKeys.TotalCash] = PrefValue.OfInt(int.MaxValue - 5);
                v[PrefKeys.LevelToPlay] = PrefValue.OfInt(int.MinValue);
                v[PrefKeys.BusToPlayInGame] = PrefValue.OfInt(int.MinValue);
                v[PrefKeys.Volume] = PrefValue.OfFloat(float.NegativeInfinity);
                v[PrefKeys.NameAvatar] = PrefValue.OfString(string.Empty);
                break;
            case Save.LevelOfAnotherMode:
                // A level of the night with the day mode, the last level of a mode, and no coins.
                v[PrefKeys.FirstTime] = PrefValue.OfInt(1);
                v[PrefKeys.Start] = PrefValue.OfInt(1);
                v[PrefKeys.TotalCash] = PrefValue.OfInt(int.MinValue);
                v[PrefKeys.LevelToPlay] = PrefValue.OfInt(39);
                v[PrefKeys.ModeToPlay] = PrefValue.OfInt(0);
                v[PrefKeys.BusToPlayInGame] = PrefValue.OfInt(3);
                v[PrefKeys.DayLevelsCompleted] = PrefValue.OfInt(9);
                v[PrefKeys.Volume] = PrefValue.OfFloat(float.PositiveInfinity);
                break;
            case Save.WrongKinds:
                // Each key with a value of another kind: it reads as missing.
                foreach (var key in IntKeys)
                {
                    v[key] = PrefValue.OfString("12");
                }

                v[PrefKeys.Volume] = PrefValue.OfInt(1);
                v[PrefKeys.NameAvatar] = PrefValue.OfFloat(1.5f);
                break;
        }

        if (save is Save.BelowRange or Save.AboveRange or Save.Extremes)
        {
            // A returning player, so the first-run screen does not reset the balance.
            v[PrefKeys.FirstTime] = PrefValue.OfInt(1);
        }

        return v;
    }

    /// <summary>A name 100,000 characters long of every kind of text: wide, joined, right-to-left, unpaired halves.</summary>
    private static string LongMixedName()
    {
        var sb = new StringBuilder();
        var pieces = new[] { "Zoë", "名前", "🚕", "\u202Eabc", "e\u0301", "\uD800", "\0", "\r\n", "%s{0}" };
        for (var i = 0; sb.Length < 100_000; i++)
        {
            sb.Append(pieces[i % pieces.Length]);
        }

        return sb.ToString(0, 100_000);
    }
}
