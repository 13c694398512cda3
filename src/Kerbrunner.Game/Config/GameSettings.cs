using Kerbrunner.Engine.Settings;

namespace Kerbrunner.Game.Config;

/// <summary>
/// Settings shipped with the game (addresses, the ad services' identifiers). They come from
/// <c>settings.json</c> and are never written into the code.
/// </summary>
public sealed record GameSettings
{
    public required string StorePageUrl { get; init; }

    public required string SupportEmailAddress { get; init; }

    public required string RateUsLink { get; init; }

    public required string MoreAppsLink { get; init; }

    public required string PrivacyPolicyLink { get; init; }

    public required string FacebookPageUrl { get; init; }

    public required string TwitterPageUrl { get; init; }

    public required string YoutubePageUrl { get; init; }

    public required AdSettings Ads { get; init; }

    /// <summary>Our other games shown by the cross-promotion blocks, always seven.</summary>
    public required IReadOnlyList<PromotedGame> PromotedGames { get; init; }

    /// <summary>The settings the game runs with; the app sets them at start-up, tests set their own.</summary>
    public static GameSettings Current { get; set; } = Placeholder();

    public static GameSettings From(SettingsFile file)
    {
        string Web(string entry) => file.RequireUrl(entry, "https", "http");
        var settings = new GameSettings
        {
            StorePageUrl = Web("storePageUrl"),
            SupportEmailAddress = file.RequireString("supportEmailAddress"),
            RateUsLink = Web("rateUsLink"),
            MoreAppsLink = Web("moreAppsLink"),
            PrivacyPolicyLink = Web("privacyPolicyLink"),
            FacebookPageUrl = Web("facebookPageUrl"),
            TwitterPageUrl = Web("twitterPageUrl"),
            YoutubePageUrl = Web("youtubePageUrl"),
            Ads = AdSettings.From(file),
            PromotedGames = Enumerable.Range(0, PromotedGame.Count)
                .Select(i => new PromotedGame(file.RequireString($"crossPromotion.game{i}.name"), Web($"crossPromotion.game{i}.url")))
                .ToArray(),
        };
        if (settings.SupportEmailAddress.Length > 0 && !IsPlainEmailAddress(settings.SupportEmailAddress))
        {
            file.Problem("supportEmailAddress", "must be an e-mail address (letters, digits and . _ + - before the @, a domain after it)");
        }

        file.ThrowIfInvalid();
        return settings;
    }

    /// <summary>
    /// An address that goes into a mailto link as it stands: a "?", "&amp;" or "%" in it would
    /// add parameters of its own (another recipient, a body) to the support e-mail.
    /// </summary>
    public static bool IsPlainEmailAddress(string address)
    {
        var at = address.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1)
        {
            return false;
        }

        var local = address[..at];
        var domain = address[(at + 1)..];
        return local.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '+' or '-')
            && domain.Split('.').All(label => label.Length > 0 && label.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'));
    }

    /// <summary>Settings for tests and tools that do not read a file.</summary>
    public static GameSettings Placeholder() => new()
    {
        StorePageUrl = "https://kerbrunner.example/store",
        SupportEmailAddress = "support@kerbrunner.example",
        RateUsLink = "https://kerbrunner.example/rate",
        MoreAppsLink = "https://kerbrunner.example/more-games",
        PrivacyPolicyLink = "https://kerbrunner.example/privacy",
        FacebookPageUrl = "https://kerbrunner.example/social/facebook",
        TwitterPageUrl = "https://kerbrunner.example/social/twitter",
        YoutubePageUrl = "https://kerbrunner.example/social/youtube",
        Ads = AdSettings.Placeholder(),
        PromotedGames = Enumerable.Range(0, PromotedGame.Count).Select(i => new PromotedGame($"Game {i + 1}", $"https://kerbrunner.example/games/{i + 1}")).ToArray(),
    };
}
