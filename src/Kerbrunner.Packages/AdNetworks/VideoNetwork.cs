namespace Kerbrunner.Packages.AdNetworks;

/// <summary>
/// The video network: two placements, a skippable default one and the rewarded one. Each is
/// ready a while after the network starts and again a while after each show. A show's result
/// reaches its callback from the service's frame hook, never from inside <see cref="Show"/>.
/// The default placement is not ready inside the service's gap between full-screen ads.
/// </summary>
public sealed class VideoNetwork
{
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    private readonly AdService _service;
    private readonly Dictionary<string, double> _readyAt = new(StringComparer.Ordinal);

    internal VideoNetwork(AdService service) => _service = service;

    public bool IsInitialized { get; private set; }

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>Starts the network; later calls keep the first identifier and flag.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        ArgumentException.ThrowIfNullOrEmpty(gameId);
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        Reload(DefaultPlacement);
        Reload(RewardedPlacement);
    }

    public bool IsReady(string placement = DefaultPlacement)
    {
        if (!IsInitialized || _service.Mode == AdServiceMode.Offline || !_readyAt.TryGetValue(placement, out var at)
            || (placement != RewardedPlacement && _service.FullScreenHeldBack))
        {
            return false;
        }

        return _service.Mode == AdServiceMode.Instant || _service.Now + 1e-6 >= at;
    }

    /// <summary>
    /// Plays the placement. A placement that is not ready, or a screen already covered by an ad,
    /// reports <see cref="ShowResult.Failed"/>; an instant service reports
    /// <see cref="ShowResult.Finished"/> at once. Either way the callback hears it at the next frame hook.
    /// </summary>
    public void Show(string placement = DefaultPlacement, Action<ShowResult>? callback = null)
    {
        ArgumentNullException.ThrowIfNull(placement);
        if (!IsReady(placement) || _service.Overlay is not null)
        {
            _service.Report(callback, ShowResult.Failed);
            return;
        }

        if (_service.Mode == AdServiceMode.Instant)
        {
            _service.CountVideo(placement);
            _service.Report(callback, ShowResult.Finished);
            return;
        }

        _readyAt[placement] = double.PositiveInfinity;
        _service.OpenVideo(placement, skippable: placement != RewardedPlacement, callback);
    }

    /// <summary>The placement's next video starts loading.</summary>
    internal void Reload(string placement) => _readyAt[placement] = _service.Now + _service.Options.VideoLoadSeconds;
}
