using CargoHaul.Engine.Audio;
using CargoHaul.Engine.Core;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// The engine's sound for the <see cref="TruckController"/> on the same object: the starter's crank when a start
/// begins, then the running loop, pitched up with the revs and louder with revs and throttle; silent with the engine off.
/// </summary>
public sealed class TruckEngineSound : Behaviour
{
    /// <summary>Pitch of the running loop at idle, and how much it rises by the governed maximum.</summary>
    public const float IdlePitch = 0.75f, PitchRise = 1.35f;

    /// <summary>Volume of the running loop at idle, and how much revs and full throttle (with full fuel) each add.</summary>
    public const float IdleVolume = 0.35f, RevsVolume = 0.25f, ThrottleVolume = 0.25f;

    private TruckController? _truck;
    // Made with the truck rather than as it wakes: a spare truck wakes in the middle of a level (a respawn).
    private readonly AudioSource _source = new();
    private readonly Action _playStarter;

    public TruckEngineSound() => _playStarter = PlayStarter;

    /// <summary>The engine's sound source, on the truck's own object (null until this wakes); the game may mute it.</summary>
    public AudioSource? Source { get; private set; }

    protected override void Awake()
    {
        var src = GameObject.AddComponent(_source);
        src.Clip = EngineSounds.RunningLoop;
        src.Loop = true;
        src.Volume = 0f;
        Source = src;
        Bind();
    }

    protected override void OnDestroy()
    {
        if (_truck != null) _truck.EngineStartBegun -= _playStarter;
    }

    protected override void Update()
    {
        var truck = Bind();
        var src = Source;
        if (truck == null || src == null) return;
        if (truck.EngineRunning)
        {
            if (!src.IsPlaying) src.Play();
            float revs = truck.Revs;
            src.Pitch = IdlePitch + PitchRise * revs;
            src.Volume = IdleVolume + RevsVolume * revs + ThrottleVolume * (truck.CurrentInput.Throttle * truck.FuelInput);
        }
        else if (src.IsPlaying)
        {
            src.Stop();
        }
    }

    // The controller may be added after this: bind when it is there.
    private TruckController? Bind()
    {
        if (_truck != null) return _truck;
        _truck = GetComponent<TruckController>();
        if (_truck != null) _truck.EngineStartBegun += _playStarter;
        return _truck;
    }

    private void PlayStarter() => Source?.PlayOneShot(EngineSounds.Start);
}
