using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Core;

namespace Fletchwood.UI;

/// <summary>Sets off the win fireworks again and again for as long as they are shown.</summary>
public sealed class FireWorkController : Component
{
    public FireworkBurst? fireWork1;
    public bool isPlayOnFirst = true;
    public float curTime;
    public float maxTimeSpawn = 0.9f;

    private AudioSource? audioSource;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        if (isPlayOnFirst) Fire();
        curTime = 0f;
    }

    protected override void Update()
    {
        curTime += Time.deltaTime;
        if (curTime <= maxTimeSpawn) return;
        Fire();
        curTime = 0f;
    }

    // The celebration is heard even with the effects switch off.
    private void Fire()
    {
        fireWork1?.Play();
        audioSource?.Play();
    }
}
