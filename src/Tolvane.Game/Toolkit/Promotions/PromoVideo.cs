using Tolvane.Engine;
using Tolvane.Engine.Services.Platform;
using GameEngine = Tolvane.Engine.Engine;

namespace Tolvane.Game.Toolkit.Promotions;

/// <summary>The full-screen promotional video view: the video, a button to the promoted game and a close button.</summary>
public sealed class PromoVideo : Behaviour
{
    private string _gameId = "";
    private string _downloadUrl = "";
    private Action? _closedCallback;

    /// <summary>The video texture the view shows.</summary>
    public object? Image { get; private set; }

    public void Show(object? videoTexture, PromotionDetails details, Action closedCallback)
    {
        Image = videoTexture;
        _gameId = details.identifier;
        _downloadUrl = details.download_url;
        _closedCallback = closedCallback;
    }

    /// <summary>Opens the promoted game's store page, or its web address when the store cannot be opened. The view stays open.</summary>
    public void Button_OnClick()
    {
        if (PMBinding.Utilities?.OpenStoreLink(_gameId) is { } error)
        {
            Debug.Log("[PromoVideo] - Failed to open: " + error);
            if (GameEngine.Require().Services.TryGet<IAddressOpener>(out var opener))
                opener.Open(_downloadUrl);
        }
    }

    public void ClosePromo() => _closedCallback?.Invoke();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            ClosePromo();
    }
}
