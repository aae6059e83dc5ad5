using System.Collections;
using AdNetworks;
using Engine;
using QzKit;

namespace Vorn;

/// <summary>
/// Shows one screen at a time by id, animates the switches, keeps the back stack of screens left by
/// forward navigation and answers the device's back key (escape).
/// </summary>
public class ScreenManager : SingletonComponent<ScreenManager>
{
    /// <summary>Id of the home screen.</summary>
    public const string HOME_SCREEN = "main";

    /// <summary>Id of the bundle screen.</summary>
    public const string BUNDLES_SCREEN = "bundles";

    /// <summary>Id of a pack's level list.</summary>
    public const string LEVELS_SCREEN = "pack_levels";

    /// <summary>Id of the game screen.</summary>
    public const string GAME_SCREEN = "game";

    /// <summary>Delay in scaled seconds between leaving the game for the level list and the interstitial request.</summary>
    public const float InterstitialDelay = 1f;

    /// <summary>The screen shown first and the target of <see cref="Home"/>.</summary>
    public string homeScreenId = HOME_SCREEN;

    /// <summary>Every screen, searched in this order.</summary>
    public List<Screen> screens = new();

    /// <summary>Ids of the screens left by forward navigation, oldest first.</summary>
    public List<string> backStack = new();

    /// <summary>The screen shown now.</summary>
    public Screen? currentScreen;

    /// <summary>Raised when a shown screen is replaced: (from id, to id).</summary>
    public event Action<string, string>? OnSwitchingScreens;

    /// <summary>Raised after every screen change with the new screen's id.</summary>
    public event Action<string>? OnShowingScreen;

    /// <summary>
    /// Raised when the delayed interstitial request after leaving the game for the level list comes due,
    /// as the request goes to the ad manager, which decides by its own pacing rules whether an ad shows.
    /// </summary>
    public event Action? OnInterstitialRequested;

    /// <summary>Id of the home screen.</summary>
    public string HomeScreenId => homeScreenId;

    /// <summary>Id of the current screen, or "" when none is shown.</summary>
    public string CurrentScreenId => currentScreen?.id ?? string.Empty;

    protected override void Start()
    {
        backStack = new List<string>();
        foreach (var screen in screens)
        {
            if (!screen.Alive()) continue;
            _ = screen.CG;
            screen.Initialize();
            screen.Element.SetActive(true);
            screen.Hide(false, true);
        }
        Show(homeScreenId, false, true);
    }

    protected override void Update()
    {
        if (!Input.BackPressed) return;
        var popups = PopupManager.Exists() ? PopupManager.Instance : null;
        if (popups is not null && popups.CloseActivePopup()) return;
        if (CurrentScreenId == homeScreenId) Application.Quit();
        else Back();
    }

    /// <summary>Shows a screen forward with animation; nothing when it is already the current one.</summary>
    public void Show(string screenId)
    {
        if (screenId == CurrentScreenId) return;
        Show(screenId, false, false);
    }

    /// <summary>The full switch: hides the current screen (pushing it unless going back) and shows the new one.</summary>
    public void Show(string screenId, bool back, bool immediate)
    {
        var screen = GetScreenById(screenId);
        if (screen is null)
        {
            Log.Error("[ScreenController] Could not find screen with the given screenId: " + screenId);
            return;
        }
        if (currentScreen is not null)
        {
            var fromId = currentScreen.id;
            currentScreen.Hide(back, immediate);
            if (!back) backStack.Add(fromId);
            OnSwitchingScreens?.Invoke(fromId, screenId);
        }
        screen.Show(back, immediate);
        currentScreen = screen;
        OnShowingScreen?.Invoke(screenId);
    }

    /// <summary>Goes back to the last screen on the back stack.</summary>
    public void Back()
    {
        if (backStack.Count == 0)
        {
            Log.Warning("[ScreenController] There is no screen on the back stack to go back to.");
            return;
        }
        var target = backStack[^1];
        backStack.RemoveAt(backStack.Count - 1);
        if (string.Equals(CurrentScreenId, GAME_SCREEN, StringComparison.OrdinalIgnoreCase)
            && string.Equals(target, LEVELS_SCREEN, StringComparison.OrdinalIgnoreCase))
            StartRoutine(RequestInterstitialLater());
        Show(target, true, false);
    }

    /// <summary>Goes back to a screen on the back stack, dropping the ones above it; home when it is not there.</summary>
    public void BackTo(string screenId)
    {
        for (var i = backStack.Count - 1; i >= 0; i--)
        {
            if (backStack[i] == screenId)
            {
                Back();
                return;
            }
            backStack.RemoveAt(i);
        }
        Home();
    }

    /// <summary>Shows the home screen with the back animation and empties the back stack.</summary>
    public void Home()
    {
        if (CurrentScreenId == homeScreenId) return;
        Show(homeScreenId, true, false);
        backStack.Clear();
    }

    /// <summary>Empties the back stack.</summary>
    public void ClearBackStack() => backStack.Clear();

    /// <summary>The first screen with exactly this id, or null with an error line.</summary>
    public Screen? GetScreenById(string id)
    {
        foreach (var screen in screens)
            if (screen.Alive() && screen.id == id) return screen;
        Log.Error("[ScreenTransitionController] No Screen exists with the id " + id);
        return null;
    }

    private IEnumerator RequestInterstitialLater()
    {
        yield return new WaitForSeconds(InterstitialDelay);
        OnInterstitialRequested?.Invoke();
        AdNetworksManager.instance.ShowInterstitial();
    }
}
