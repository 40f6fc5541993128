/// <summary>
/// Plays short sounds by name ("click", "get", "match", "reward") from the "Sounds/" resources,
/// when the player's sound setting is on. Clips load once; voices are reused.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const string SoundsFolder = "Sounds/";
    public const string SoundSettingUid = "sounds_setting";

    /// <summary>
    /// Set when a manager starts and cleared when that manager is destroyed; the static methods use
    /// it only after CanPlay has found it set.
    /// </summary>
    private static SoundManager? instance;

    /// <summary>
    /// A null value records a failed load, so asking for that name again neither loads nor logs a
    /// second time.
    /// </summary>
    private readonly Dictionary<string, AudioClip?> audioDictionary = new(StringComparer.Ordinal);
    private readonly Queue<AudioSource> readyAudioSources = new();
    /// <summary>
    /// A voice moves between this list and the ready queue and is never in both.
    /// </summary>
    private readonly List<AudioSource> busyAudioSources = new();

    public static SoundManager? Instance => instance;

    internal int ReadyCount => readyAudioSources.Count;
    internal int BusyCount => busyAudioSources.Count;

    public static void PlaySound(string name, float volumeScale)
    {
        if (!CanPlay()) return;
        instance!.Instance_PlaySound(name, volumeScale);
    }

    public static void PlaySound(AudioClip clip, float volumeScale)
    {
        if (!CanPlay()) return;
        instance!.Instance_PlaySound(clip, volumeScale);
    }

    /// <summary>
    /// The manager initialized last takes over the static calls.
    /// </summary>
    public void Initialize() => instance = this;

    public void Instance_PlaySound(string name, float volumeScale)
    {
        var clip = LoadSound(name);
        if (clip != null) Instance_PlaySound(clip, volumeScale);
    }

    public void Instance_PlaySound(AudioClip clip, float volumeScale)
    {
        var source = GetAudioSource();
        source.PlayOneShot(clip, volumeScale);
        // Keeps the voice out of the ready queue until CheckBusyAudioSources finds it finished.
        busyAudioSources.Add(source);
    }

    public AudioClip? LoadSound(string name)
    {
        if (audioDictionary.TryGetValue(name, out var known)) return known;
        var path = SoundsFolder + name;
        var clip = GameObject.Scene?.Loop.Resources.Load<AudioClip>(path);
        if (clip == null) Log.Error($"AudioClip not found, path = {path}");
        audioDictionary[name] = clip;
        return clip;
    }

    /// <summary>
    /// Adds a component only when no voice is ready, so three sounds in one frame may need three
    /// voices, which later frames reuse.
    /// </summary>
    public AudioSource GetAudioSource() =>
        readyAudioSources.Count > 0 ? readyAudioSources.Dequeue() : (AudioSource)GameObject.AddComponent(new AudioSource());

    public void CheckBusyAudioSources()
    {
        // Runs backwards because RemoveAt shifts later entries down: removing index 2 leaves 0 and
        // 1, still to be checked, in place.
        for (var i = busyAudioSources.Count - 1; i >= 0; i--)
        {
            var source = busyAudioSources[i];
            if (source.IsPlaying) continue;
            busyAudioSources.RemoveAt(i);
            readyAudioSources.Enqueue(source);
        }
    }

    protected override void Start() => Initialize();

    protected override void Update() => CheckBusyAudioSources();

    protected override void OnDestroy()
    {
        // A manager that has already been replaced must not clear its successor's registration.
        if (instance == this) instance = null;
    }

    private static bool CanPlay()
    {
        if (instance == null)
        {
            Log.Info("[SoundManager] a sound was asked for before the manager started");
            return false;
        }
        // Without the settings entity the setting stands at its default, on.
        var setting = Contexts.sharedInstance.game.GetEntityWithUID(SoundSettingUid);
        // An entity without a toggle also counts as on; only a toggle set to false silences
        // sounds.
        return setting is not { hasToggle: true } || setting.toggle.value;
    }
}
