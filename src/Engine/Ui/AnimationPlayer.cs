namespace Engine.Ui;

/// <summary>Plays one named state at a time on its object; states are scene data added by the builder.</summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private AnimationState? _current;
    private float _elapsed;

    /// <summary>Played from its start whenever the player is switched on, when set.</summary>
    public string? DefaultState { get; set; }

    public float Speed { get; set; } = 1f;

    public string? CurrentState => _current?.Name;

    public bool IsPlaying { get; private set; }

    /// <summary>Progress of the current state, 0..1 (the fraction of the current loop when looping).</summary>
    public float NormalizedTime { get; private set; }

    public void AddState(AnimationState state) => _states[state.Name] = state;

    /// <summary>Starts the state from its beginning; an unknown name logs a warning and changes nothing.</summary>
    public void Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out var state))
        {
            Log.Warning("Animation state \"{0}\" not found on '{1}'.", stateName, Name);
            return;
        }

        _current = state;
        _elapsed = 0f;
        IsPlaying = true;
        Evaluate();
    }

    public void Stop() => IsPlaying = false;

    public override void OnEnable()
    {
        if (DefaultState is not null && _states.ContainsKey(DefaultState))
        {
            Play(DefaultState);
        }
    }

    public override void Update()
    {
        if (!IsPlaying || _current is null)
        {
            return;
        }

        _elapsed += Time.DeltaTime * Speed;
        Evaluate();
    }

    private void Evaluate()
    {
        var state = _current!;
        float t;
        if (state.Duration <= 0f)
        {
            t = 1f;
            IsPlaying = state.Loop && IsPlaying;
        }
        else if (state.Loop)
        {
            t = _elapsed / state.Duration % 1f;
        }
        else
        {
            t = Math.Min(1f, _elapsed / state.Duration);
            if (t >= 1f)
            {
                IsPlaying = false;
            }
        }

        NormalizedTime = t;
        state.Apply(SceneObject, t);
    }
}
