using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Platform;

namespace Korvath.Game.Services;

public enum CrossPromotionPosition { TopLeft = 0, BottomLeft = 1, TopRight = 2, BottomRight = 3 }

/// <summary>
/// A clickable image in a screen corner advertising another game. Its two addresses come from
/// remote configuration; with either empty nothing is downloaded and the button never shows.
/// The overlays draw it (<see cref="ButtonRect"/>) while <see cref="IsVisible"/>, and a click goes
/// to <see cref="Click"/>. Nothing shows it by default: a screen that wants it carries
/// <see cref="ShowCrossPromotion"/> (the main menu does).
/// </summary>
public sealed class PromotionManager : Component
{
    public string CrossPromotionUrl = "";
    public string ImageUrl = "";
    public WebImage? TextureLoaded;
    public bool canShow;
    public Vector2 size;
    public CrossPromotionPosition position;

    /// <summary>Drawn only while allowed and an image has arrived.</summary>
    public bool IsVisible => canShow && TextureLoaded != null;

    public void SetData(string clickUrl, string imageUrl, Vector2 buttonSize)
    {
        CrossPromotionUrl = clickUrl ?? "";
        ImageUrl = imageUrl ?? "";
        size = buttonSize;
        LoadImage();
    }

    public void LoadImage()
    {
        if (CrossPromotionUrl.Length == 0 || ImageUrl.Length == 0) return;
        string requested = ImageUrl;
        VessaWebRequests.GetTexture(ImageUrl,
            error => Log.Warning($"Cross-promotion image {requested} failed: {error}"),
            image => { if (ImageUrl == requested) TextureLoaded = image; });
    }

    public void SetPosition(CrossPromotionPosition p) => position = p;
    public void ShowPromotion() => canShow = true;
    public void HidePromotion() => canShow = false;

    /// <summary>The button's rectangle in screen pixels (origin top left) with a 10-pixel margin from its corner.</summary>
    public Rect ButtonRect(float screenWidth, float screenHeight)
    {
        float w = size.X, h = size.Y;
        var (x, y) = position switch
        {
            CrossPromotionPosition.TopLeft => (10f, 10f),
            CrossPromotionPosition.BottomLeft => (10f, screenHeight - h - 10f),
            CrossPromotionPosition.TopRight => (screenWidth - w - 10f, 10f),
            CrossPromotionPosition.BottomRight => (screenWidth - w - 10f, screenHeight - h - 10f),
            _ => (0f, 0f),
        };
        return new Rect(x, y, w, h);
    }

    /// <summary>The player pressed the button: open the promoted page and report the click.</summary>
    public void Click()
    {
        if (!IsVisible) return;
        PlatformServices.Current.UrlOpener.Open(CrossPromotionUrl);
        if (ZandorBridge.instance?.analytics is { } a) a.LogGameEvent(AnalyticsEvents.ClickCrossPromotion);
        else AnalyticsManager.LogToService(AnalyticsEvents.ClickCrossPromotion);
    }
}

/// <summary>Offers the cross-promotion button while its screen is enabled (the main menu).</summary>
public sealed class ShowCrossPromotion : Component
{
    protected override void OnEnable() => ZandorBridge.instance?.ShowPromotion();
    protected override void OnDisable() => ZandorBridge.instance?.HidePromotion();
}
