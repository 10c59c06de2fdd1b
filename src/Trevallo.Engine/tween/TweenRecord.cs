/*
 * Holds the state of one tween: the requested change, its start and end values, progress flags and
 * callbacks. TweenHandle stores a record with the Generation it saw and acts only while the two
 * agree. Clear readies the record for reuse and thereby turns earlier handles inert.
 */
using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Engine.Tween;

/// <summary>One running tween; records are pooled and reused, a handle's generation tells a reused record apart.</summary>
internal sealed class TweenRecord
{
    public readonly List<Graphic> Graphics = [];
    public readonly List<float> GraphicAlphas = [];

    public int Generation;
    public SceneObject Target = null!;
    public TweenKind Kind;
    public TweenMode Mode;
    public Vector3 Value;

    /// <summary>Which of x, y, z (bits 0..2) are given.</summary>
    public int Axes;
    public float Alpha;
    public bool HasAlpha;
    public float Duration;
    public float DelayLeft;
    public EaseType Ease;
    public bool IsLocal;
    public bool IgnoreTimeScale;
    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnComplete;
    public Action<object?>? OnStartWithParams;
    public Action<object?>? OnUpdateWithParams;
    public Action<object?>? OnCompleteWithParams;
    public object? StartParams;
    public object? UpdateParams;
    public object? CompleteParams;

    public int CreatedFrame;
    public bool Started;
    public bool Finished;
    public float Elapsed;
    public Vector3 From;
    public Vector3 To;
    public float FromAlpha;
    public float ToAlpha;
    public OpacityGroup? Group;

    /// <summary>
    /// Drops references so a pooled record keeps no target or callback alive. Kind, Value,
    /// Duration, DelayLeft, Ease, From and To keep their old contents, so a reuse must assign them.
    /// </summary>
    public void Clear()
    {
        // A handle made at generation 4 now finds 5 and resolves to null, so its Kill cannot stop
        // the next tween.
        Generation++;
        Target = null!;
        Graphics.Clear();
        GraphicAlphas.Clear();
        OnStart = OnUpdate = OnComplete = null;
        OnStartWithParams = OnUpdateWithParams = OnCompleteWithParams = null;
        StartParams = UpdateParams = CompleteParams = null;
        Group = null;
        Started = false;
        Finished = false;
        Elapsed = 0f;
        Axes = 0;
        HasAlpha = false;
        IgnoreTimeScale = false;
        Mode = TweenMode.To;
        IsLocal = true;
    }
}
