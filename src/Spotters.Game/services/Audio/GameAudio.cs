/*
 * Wraps one engine voice with its own elapsed time, a one-time completion handler and a fade-out.
 * AudioKit calls Tick each frame to advance the time, and the fade runs as a coroutine on the
 * owner.
 */
using System.Collections;
using Spotters.Engine;
using Spotters.Engine.Audio;

namespace Spotters.Game.Services.Audio;

/// <summary>One playback channel of <see cref="AudioKit"/> over an engine voice.</summary>
public sealed class GameAudio
{
    private readonly Behaviour _owner;

    internal GameAudio(Behaviour owner, IAudioVoice voice)
    {
        _owner = owner;
        audioSource = voice;
    }

    public IAudioVoice audioSource { get; }

    public Action? completionHandler { get; private set; }

    public bool playingLoopingAudio { get; private set; }

    public float elapsedTime { get; private set; }

    public IAudioClip? Clip => audioSource.Clip;

    public void playAudioClip(IAudioClip clip, float volume, float pitch = 1f, float pan = 0f)
    {
        playingLoopingAudio = false;
        elapsedTime = 0f;
        // Stops the voice directly and not through Stop, so a waiting completion handler is
        // neither run nor dropped.
        audioSource.Stop();
        audioSource.Clip = clip;
        audioSource.Volume = volume;
        audioSource.Pitch = pitch;
        audioSource.Pan = pan;
        // Looping is switched off for each clip, so SetLoop has to be called after this method.
        audioSource.Loop = false;
        audioSource.Play();
    }

    public void SetLoop(bool loop)
    {
        playingLoopingAudio = true;
        audioSource.Loop = loop;
    }

    /// <summary>The engine voices have no seek; playing restarts from the beginning.</summary>
    public void SetTime(float seconds) => elapsedTime = Math.Max(0f, seconds);

    public void SetCompletionHandler(Action? handler) => completionHandler = handler;

    public void Stop()
    {
        audioSource.Stop();
        var handler = completionHandler;
        // Cleared before the call, so the handler runs once and may set a new one.
        completionHandler = null;
        handler?.Invoke();
    }

    public void FadeOut(float duration, Action? onComplete) => _ = _owner.StartCoroutine(FadeOutRoutine(duration, onComplete));

    public void FadeoutAndStop(float duration, Action? handler) => FadeOut(duration, handler);

    internal void Tick(float deltaTime) => elapsedTime += deltaTime;

    private IEnumerator FadeOutRoutine(float duration, Action? onComplete)
    {
        var start = audioSource.Volume;
        var length = audioSource.Clip?.Length ?? 0f;
        // Lowers the volume evenly: from 0.8 over 2 seconds, a 0.5-second frame takes off 0.2. The
        // fade also ends when the clip's length is reached, and a duration of 0 or less stops at
        // once.
        while (audioSource.Volume > 0f && (length <= 0f || elapsedTime < length) && duration > 0f)
        {
            audioSource.Volume = Math.Max(0f, audioSource.Volume - (_owner.World.Time.DeltaTime * start / duration));
            yield return null;
        }

        // The channel's completion handler runs here, before onComplete.
        Stop();
        onComplete?.Invoke();
    }
}
