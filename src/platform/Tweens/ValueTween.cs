namespace Platform;

/// <summary>A tween of any value read and written through a getter and a setter.</summary>
internal sealed class ValueTween<T>(object? target, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp, Transform? carries = null)
    : Tween(target, duration)
{
    internal override Transform? Carries => carries;

    T _start = default!;

    protected override void Begin() => _start = get();
    protected override void Apply(float t) => set(lerp(_start, end, t));
    protected override void ApplyEnd(bool backwards) => set(backwards ? _start : end);
}
