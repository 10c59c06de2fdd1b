namespace Trevallo.Engine.Tween;

/// <summary>Refers to one tween; stays safe to use after the tween ended (it then does nothing).</summary>
public readonly struct TweenHandle
{
    private readonly TweenRecord? record;
    private readonly int generation;

    internal TweenHandle(TweenRecord record)
    {
        this.record = record;
        generation = record.Generation;
    }

    /// <summary>Whether the tween is still waiting or running.</summary>
    public bool IsActive => Live is { Finished: false };

    private TweenRecord? Live => record is not null && record.Generation == generation ? record : null;

    /// <summary>Stops the tween where it is, without its complete callback.</summary>
    public void Kill()
    {
        if (Live is { } r)
            Tween.Kill(r);
    }

    public TweenHandle OnStart(Action callback)
    {
        if (Live is { Started: false } r)
            r.OnStart += callback;
        return this;
    }

    public TweenHandle OnUpdate(Action callback)
    {
        if (Live is { } r)
            r.OnUpdate += callback;
        return this;
    }

    public TweenHandle OnComplete(Action callback)
    {
        if (Live is { } r)
            r.OnComplete += callback;
        return this;
    }
}
