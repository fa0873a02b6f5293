using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Tells the player what the progress store could not do: a banner for some seconds whenever saving starts
/// failing (the first failure, and again after a failure that follows a successful save), and, on the start
/// panel of a launch that found a damaged store, a card saying that progress was reset and where the old
/// file is kept. Lives on the notice canvas.
/// </summary>
public sealed class ProgressNotices : Component
{
    /// <summary>How long the banner stays, in unscaled seconds.</summary>
    public const float BannerSeconds = 6f;

    private Node? _banner;
    private Node? _resetCard;
    private int _episodesShown;
    private float _bannerLeft;

    /// <summary>The start panel that holds the reset card (set by the scene).</summary>
    public Node? StartPanel;

    /// <inheritdoc />
    protected override void Start()
    {
        _banner = Node.Find("SaveFailed");
        if (_banner == null) Log.Warning("NoticeCanvas/SaveFailed missing: a failed save shows no banner");
        _episodesShown = 0;

        _resetCard = StartPanel?.Find("StoreReset");
        if (ProgressStore.MovedAsidePath is { } aside && _resetCard != null)
        {
            var path = _resetCard.Find("Path")?.GetComponent<Text>();
            if (path != null)
            {
                GlyphSet.Register(aside);
                path.Content = aside;
            }
            _resetCard.Find("OkButton")?.GetComponent<Button>()?.OnClick.AddListener(() => _resetCard.SetActive(false));
            _resetCard.SetActive(true);
            Log.Info($"the player is told that progress was reset; the damaged store is kept at '{aside}'");
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_banner == null) return;
        int episodes = ProgressStore.FailureEpisodes;
        if (episodes > _episodesShown)
        {
            _episodesShown = episodes;
            _bannerLeft = BannerSeconds;
            _banner.SetActive(true);
            Log.Warning("the player is told that progress cannot be saved right now");
        }
        else if (_bannerLeft > 0f)
        {
            _bannerLeft -= Time.UnscaledDeltaTime;
            if (_bannerLeft <= 0f) _banner.SetActive(false);
        }
    }
}
