namespace HazardRide.Game.Frontend;

using HazardRide.Game.Ads;
using HazardRide.Game.Services;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Sdk;
using HazardRide.Platform.Ui;

/// <summary>
/// The main menu: Play (on to level selection after a two-second loading panel), Rate us, More
/// games, the privacy policy and, on the desktop, Quit. Switches the music to the menu track.
/// </summary>
public class MainMenu_Manager : Behaviour
{
    /// <summary>Seconds the loading panel shows before the next scene loads.</summary>
    public const float LoadDelay = 2f;

    /// <summary>The scene Play loads (level selection); the scene sets it.</summary>
    public string sceneName = "SceneToLoad";
    public AudioSource ButtonSound = null!;
    public AudioClip Click_audio = null!;
    private AsyncOp? operation;
    public SceneObject Loading_Panel = null!;
    private MusicManager music_manager = null!;
    public Slider slider = null!;
    public float fillDuration = 10f;

    /// <summary>The load Play started, once it has started.</summary>
    public AsyncOp? Operation => operation;

    protected override void OnStart()
    {
        music_manager = MusicManager.instance!;
        // Track 1 is the menu music; coming back from a level switches to it, but a menu opened
        // while it already plays lets it run on.
        if (music_manager.background_audio.Clip != music_manager.m_audios[1]) music_manager.Change_audio(1);
        AdsManager.Analytics("Main_Menu");
    }

    public void Play()
    {
        ButtonSound.PlayOneShot(Click_audio);
        StartRoutine(LoadRoutine(sceneName));
        StartRoutine(LoadingBar.Fill(slider, fillDuration));
        AdsManager.Analytics("Play");
        AdsManager.Interstitial_Ad();
    }

    private IEnumerator<object?> LoadRoutine(string scene)
    {
        Loading_Panel.SetActive(true);
        yield return SceneSwitch.After(LoadDelay, scene, op => operation = op);
    }

    public void RateUs()
    {
        ButtonSound.PlayOneShot(Click_audio);
        AdsManager.Rate_Us();
    }

    /// <summary>The studio's page of games, in the desktop's browser.</summary>
    public void MoreGames()
    {
        ButtonSound.PlayOneShot(Click_audio);
        Browser.Current.OpenURL(StoreLinks.Current.DeveloperPage);
    }

    public void Privacy_policy()
    {
        ButtonSound.PlayOneShot(Click_audio);
        Browser.Current.OpenURL(StoreLinks.Current.PrivacyPolicy);
    }

    /// <summary>Ends the program (a desktop game has a way out of its menu).</summary>
    public void Quit()
    {
        ButtonSound.PlayOneShot(Click_audio);
        Application.Quit();
    }
}
