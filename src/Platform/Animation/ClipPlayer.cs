using Platform.Diagnostics;

namespace Platform.Animation;

/// <summary>
/// Plays single clips by name on the objects under this one, evaluated with the animators. Playing restarts the clip;
/// it stops playing after a clip that does not loop ends, or on <see cref="Stop"/>. An unknown name logs a warning.
/// </summary>
public sealed class ClipPlayer : Component
{
    public List<MotionClip> Clips = new();

    private ClipBinding? _binding;
    private TransformTargets _targets = new();
    private float _time;

    public bool IsPlaying { get; private set; }

    public string? PlayingClip => IsPlaying ? _binding?.Clip.Name : null;

    public void Play(string clipName)
    {
        MotionClip? clip = Clips.Find(c => c.Name == clipName);
        if (clip is null)
        {
            Log.Warning($"[ClipPlayer] {Owner.Name} has no clip \"{clipName}\".", this);
            return;
        }

        _binding = _binding?.Clip == clip ? _binding : ClipBinding.Bind(clip, Transform, _targets);
        _time = 0f;
        IsPlaying = true;
        Write();
    }

    public void Stop() => IsPlaying = false;

    internal void Evaluate(float deltaTime)
    {
        if (!IsPlaying || _binding is null)
        {
            return;
        }

        float from = _time;
        _time += deltaTime;
        MotionClip clip = _binding.Clip;
        ClipEvents.Fire(clip, _binding.Length, clip.Looping, from, _time, Owner);
        Write();
        if (!clip.Looping && _time >= _binding.Length)
        {
            IsPlaying = false;
        }
    }

    private void Write()
    {
        ClipBinding binding = _binding!;
        _targets.Load();
        binding.Write(binding.ClipTime(_time, binding.Clip.Looping), 1f);
        _targets.Flush();
    }

    /// <summary>A copy binds to its own objects, not its source's.</summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        _targets = new TransformTargets();
        _binding = _binding is null ? null : ClipBinding.Bind(_binding.Clip, Transform, _targets);
    }

    protected internal override void OnEnabled() => World.Animation.Add(this);

    protected internal override void OnDisabled() => World.Animation.Remove(this);
}
