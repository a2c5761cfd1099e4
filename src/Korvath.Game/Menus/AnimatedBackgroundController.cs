using System.Numerics;
using Korvath.Engine.Audio;
using Korvath.Engine.Core;
using Korvath.Engine.Tweens;
using Korvath.Game.Content;
using Korvath.Game.Profile;

namespace Korvath.Game.Menus;

/// <summary>
/// The living world behind the menus and the matches: one scenery per world (parallax layers and
/// their ambient motion), its ambient sound on two sources (a general bed of air on
/// <see cref="mainBG"/>, the scenery's own bed on <see cref="subBG"/>, both looping and both
/// following the music setting), and the camera shake of hits. One object for the whole run: the
/// first copy is <see cref="instance"/> and survives scene loads, later copies remove themselves.
/// <para>The sceneries are laid out for the 16:9 view of the arena; the object scales itself
/// uniformly so they cover the camera's whole view: wider windows as the factor
/// (width × 1080 / height) / 1920, and taller ones by their height likewise, so no window shape
/// shows an edge. It rescales when the view changes.</para>
/// <para>Lifecycle: Awake claims the instance; Start scales, shows a random scenery and
/// subscribes to the music setting; OnDestroy unsubscribes.</para>
/// </summary>
public sealed class AnimatedBackgroundController : Component, ILateUpdate
{
    public static AnimatedBackgroundController? instance;

    /// <summary>One scenery per world, in world order.</summary>
    public List<GameObject> BackgroundToShow = new();

    /// <summary>General ambient beds; a random one of the first five plays under every scenery.</summary>
    public List<AudioClip> MainBGAudio = new();

    /// <summary>The ambient bed of each scenery.</summary>
    public List<AudioClip> SubBGAudio = new();

    public AudioSource mainBG = null!, subBG = null!;

    /// <summary>The position tween that shakes the scene's camera (made on the camera when first needed).</summary>
    public TweenPosition? camToShake;

    /// <summary>The scenery shown, −1 until one is.</summary>
    public int showingBG = -1;

    public const float MainVolume = 0.4f, SubVolume = 0.3f;

    /// <summary>The view the sceneries are laid out for: the arena's 16:9 view, in world units.</summary>
    public static readonly Vector2 DesignView = new(32f * 2f * 16f / 9f, 64f);

    /// <summary>How far a hit shakes the camera, in world units.</summary>
    public const float ShakeReach = 0.12f;

    private Action<bool>? onMusic;
    private Vector3 cameraRest = new(0, 0, -10);
    private Vector2 scaledFor;
    private bool soundPending;

    /// <summary>The background of <paramref name="host"/>, made with its sceneries when there is none.</summary>
    public static AnimatedBackgroundController Ensure(GameHost host)
    {
        var c = instance;
        if (c != null && !c.IsDestroyed && c.Host == host) return c;
        var go = new GameObject(host, "AnimatedBackground");
        var ctl = new AnimatedBackgroundController();
        for (int i = 0; i < WorldSceneries.Count; i++) ctl.BackgroundToShow.Add(WorldSceneries.Build(go.Transform, i));
        ctl.mainBG = go.AddComponent<AudioSource>();
        ctl.subBG = go.AddComponent<AudioSource>();
        go.AddComponent(ctl);
        return instance ?? ctl;
    }

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance, this, surviveSceneLoads: true)) return;
        mainBG ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        subBG ??= AddComponent<AudioSource>();
        foreach (var src in new[] { mainBG, subBG })
        {
            src.Channel = AudioChannel.Music;
            src.Loop = true;
        }
        mainBG.Volume = MainVolume;
        subBG.Volume = SubVolume;
        MenuSoundBank.Warm();
    }

    protected override void Start()
    {
        if (instance != this) return;
        ScaleToView();
        if (showingBG < 0 && BackgroundToShow.Count > 0) ShowBackground(Random.Range(0, BackgroundToShow.Count));
        onMusic = PlayerData_OnMusicChange;
        PlayerData.OnMusicChange += onMusic;
    }

    protected override void OnDestroy()
    {
        if (onMusic != null) PlayerData.OnMusicChange -= onMusic;
        if (instance == this) instance = null;
    }

    public void LateUpdate()
    {
        ScaleToView();
        // The beds are synthesised off the main thread; they start as soon as they are there.
        if (soundPending && MenuSoundBank.IsReady)
        {
            soundPending = false;
            if (MainBGAudio.Count == 0) MainBGAudio.AddRange(MenuSoundBank.General);
            if (SubBGAudio.Count == 0) SubBGAudio.AddRange(MenuSoundBank.Sceneries);
            PlayerData_OnMusicChange(PlayerData.Music == 1);
        }
    }

    /// <summary>Shows scenery <paramref name="bgID"/> (an id outside the list shows scenery 0); nothing when it is already shown.</summary>
    public void ShowBackground(int bgID)
    {
        if (bgID == showingBG && showingBG >= 0) return;
        if (bgID < 0 || bgID >= BackgroundToShow.Count) bgID = 0;
        if (bgID == showingBG) return;
        showingBG = bgID;
        for (int i = 0; i < BackgroundToShow.Count; i++) BackgroundToShow[i].SetActive(i == bgID);
        PlayerData_OnMusicChange(PlayerData.Music == 1);
    }

    /// <summary>Music on: a random general bed and the scenery's bed start looping; off: both stop.</summary>
    public void PlayerData_OnMusicChange(bool on)
    {
        if (!on)
        {
            mainBG.Stop();
            subBG.Stop();
            return;
        }
        if (MainBGAudio.Count == 0 || SubBGAudio.Count == 0)
        {
            soundPending = true;
            return;
        }
        mainBG.Clip = MainBGAudio[Random.Range(0, Math.Min(5, MainBGAudio.Count))];
        subBG.Clip = showingBG >= 0 && showingBG < SubBGAudio.Count ? SubBGAudio[showingBG] : null;
        mainBG.Play();
        subBG.Play();
    }

    /// <summary>Kicks the scene's camera along <paramref name="dir"/> (normalised, <see cref="ShakeReach"/> far) and back.</summary>
    public void ShakeCamera(Vector3 dir)
    {
        var tween = CameraTween();
        if (tween == null) return;
        float length = dir.Length();
        var n = length > 1e-6f ? dir / length : Vector3.Zero;
        tween.From = cameraRest;
        tween.To = new Vector3(cameraRest.X + n.X * ShakeReach, cameraRest.Y + n.Y * ShakeReach, cameraRest.Z + n.Z * ShakeReach);
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    /// <summary>The shake tween on the scene's main camera: a quick kick out that rings back to rest.</summary>
    private TweenPosition? CameraTween()
    {
        if (camToShake != null && !camToShake.IsDestroyed && camToShake.GameObject == Host.MainCamera?.GameObject) return camToShake;
        var cam = Host.MainCamera;
        if (cam == null) return null;
        cameraRest = cam.Transform.Position;
        var t = cam.GetComponent<TweenPosition>() ?? cam.AddComponent<TweenPosition>();
        t.Duration = 0.32f;
        t.Style = TweenStyle.Once;
        t.Ease = Ease.Curve;
        t.Curve = ShakeCurve;
        t.IgnoreTimeScale = true;
        t.Enabled = false;
        camToShake = t;
        return t;
    }

    private static readonly AnimationCurve ShakeCurve = new(
        new Keyframe(0f, 0f), new Keyframe(0.12f, 1f), new Keyframe(0.3f, -0.7f), new Keyframe(0.5f, 0.45f),
        new Keyframe(0.7f, -0.2f), new Keyframe(1f, 0f));

    /// <summary>Mutes the general bed (the end of a match plays its own sound over the scenery's).</summary>
    public void SetVolumeBg(bool check) => mainBG.Volume = check ? 0f : MainVolume;

    /// <summary>Mutes both beds while a full-screen ad plays.</summary>
    public void MuteAudioWhenPlayAds(bool flag)
    {
        mainBG.Volume = flag ? 0f : MainVolume;
        subBG.Volume = flag ? 0f : SubVolume;
    }

    /// <summary>The uniform scale that lets the sceneries cover a view of <paramref name="view"/> world units.</summary>
    public static float ScaleFor(Vector2 view) => MathF.Max(1f, MathF.Max(view.X / DesignView.X, view.Y / DesignView.Y));

    private void ScaleToView()
    {
        var cam = Host.MainCamera;
        if (cam == null) return;
        var view = new Vector2(cam.HalfWidth * 2f, cam.HalfHeight * 2f);
        if (view == scaledFor) return;
        scaledFor = view;
        // A hair more than the view, so the shake never shows an edge.
        float k = ScaleFor(view) * 1.01f;
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
