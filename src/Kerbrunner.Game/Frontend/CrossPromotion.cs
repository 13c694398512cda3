using System.Collections.Immutable;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;

namespace Kerbrunner.Game.Frontend;

/// <summary>
/// Seven buttons that show other games, in one of six fixed orders drawn at random each time
/// the block is shown, so that no game always has the first place.
/// </summary>
public sealed class CrossPromotion : Component
{
    public const int Positions = 7;

    /// <summary>Row r, column i: the game shown at position i in order r. Every row is an order of the games 0 to 6.</summary>
    public static readonly ImmutableArray<ImmutableArray<int>> a = ImmutableArray.Create(
        ImmutableArray.Create(0, 1, 2, 3, 4, 5, 6),
        ImmutableArray.Create(6, 5, 3, 4, 2, 1, 0),
        ImmutableArray.Create(2, 6, 4, 1, 5, 3, 0),
        ImmutableArray.Create(4, 2, 1, 3, 5, 0, 6),
        ImmutableArray.Create(3, 0, 2, 5, 1, 4, 6),
        ImmutableArray.Create(1, 5, 0, 2, 3, 4, 6));

    /// <summary>The promotion buttons by position; each has an image.</summary>
    public SceneObject[] Buttons = Array.Empty<SceneObject>();

    /// <summary>The promoted games' pictures, by game.</summary>
    public Texture?[] ButtonImages = Array.Empty<Texture?>();

    /// <summary>The promoted games' store addresses, by game.</summary>
    public string[] links = Array.Empty<string>();

    /// <summary>The address behind each position, for the order last drawn.</summary>
    public string[] Finallinks = new string[Positions];

    protected override void OnActivated() => CreateRandomAds();

    public void CreateRandomAds()
    {
        var order = a[Runtime.Random.Range(0, a.Length)];
        if (Finallinks.Length < Positions)
        {
            Array.Resize(ref Finallinks, Positions);
        }

        for (var i = 0; i < Positions; i++)
        {
            var game = order[i];
            if (SceneFields.At(Buttons, i, nameof(Buttons))?.GetComponent<Image>() is { } image)
            {
                image.Sprite = SceneFields.At(ButtonImages, game, nameof(ButtonImages));
            }

            Finallinks[i] = SceneFields.At(links, game, nameof(links)) ?? string.Empty;
        }
    }

    /// <summary>The button at position <paramref name="a"/> opens the game it shows.</summary>
    public void OpenUrl(int a) => UrlOpener.Open(SceneFields.At(Finallinks, a, nameof(Finallinks)));
}
