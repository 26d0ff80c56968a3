using System.Globalization;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Flow;

/// <summary>
/// Thanks the player at the end of the last level this version offers and invites a review in
/// the platform's store; "RateGame" opens the store page, "CloseRateGameDialog" just closes.
/// </summary>
/// <remarks>
/// Lives on the scene object named "Game"; the dialog is the scene object "RateGameDialog", its
/// message the label "DialogBackground/DialogMessage". Hidden from scene start until
/// <see cref="Show"/>. The game goes on while it is shown.
/// </remarks>
public sealed class RateGameDialog : Component
{
    public const int LEVELS_NUMBER_AVAILABLE = 1;

    /// <summary>The app's identifier in the phone stores.</summary>
    public const string PACKAGE_IDENTIFIER = "org.greyhalls.game";

    public const string GOOGLE_PLAY_URL = "https://play.google.com/store/apps/details?id=" + PACKAGE_IDENTIFIER;
    public const string APP_STORE_URL = "";

    private const string MESSAGE_START = "Thank you for playing my game! This is my first game made with Brindle, and I am still working on it. Unfortunately, I have only completed ";
    private const string MESSAGE_MIDDLE = " level so far. If you enjoyed the game, I would be glad to see your review on ";
    private const string MESSAGE_END = ", as well as any suggestions for improvements and further development.";

    /// <summary>
    /// The store page "RateGame" opens; null takes the platform's own (none on a desktop, where the
    /// button only closes the dialog). Only web addresses (http, https) are ever opened.
    /// </summary>
    public string? storePageUrl;

    public GameObject rateGameDialog = null!;
    private Label dialogMessage = null!;

    protected override void Start()
    {
        rateGameDialog = GameObject.Find("RateGameDialog")!;
        dialogMessage = rateGameDialog.Transform.Find("DialogBackground/DialogMessage")!.GameObject.GetComponent<Label>()!;
        dialogMessage.Text = Message(Application.Platform);
        rateGameDialog.SetActive(false);
    }

    /// <summary>The message, naming the store of <paramref name="platform"/> (none off the phones).</summary>
    public static string Message(RuntimePlatform platform) =>
        MESSAGE_START + LEVELS_NUMBER_AVAILABLE.ToString(CultureInfo.InvariantCulture) + MESSAGE_MIDDLE + StoreName(platform) + MESSAGE_END;

    private static string StoreName(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => "Google Play",
        RuntimePlatform.IPhonePlayer => "App Store",
        _ => "",
    };

    /// <summary>The store page for a platform: the configured one, else the platform's own.</summary>
    public string StorePageUrl(RuntimePlatform platform) => storePageUrl ?? platform switch
    {
        RuntimePlatform.Android => GOOGLE_PLAY_URL,
        RuntimePlatform.IPhonePlayer => APP_STORE_URL,
        _ => "",
    };

    /// <summary>The log's line when the dialog comes up (the end of the way, for whoever reads the log).</summary>
    public const string ShownLog = "RateGameDialog: shown";

    public void Show()
    {
        if (!rateGameDialog.ActiveSelf) Application.Log(ShownLog);
        rateGameDialog.SetActive(true);
    }

    public bool IsShown => rateGameDialog.ActiveSelf;

    protected override void Update()
    {
        // The buttons only answer while the dialog is up: a stray press must not click in an empty room.
        if (!rateGameDialog.ActiveSelf) return;
        if (InputSystem.GetButtonDown(InputButtons.RateGame))
        {
            SoundManager.instance?.PlayMenuButtonSound();
            rateGameDialog.SetActive(false);
            string url = StorePageUrl(Application.Platform);
            if (IsWebAddress(url)) Application.OpenUrl(url);
        }
        else if (InputSystem.GetButtonDown(InputButtons.CloseRateGameDialog))
        {
            SoundManager.instance?.PlayMenuButtonSound();
            rateGameDialog.SetActive(false);
        }
    }

    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
