namespace Platform;

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false, exactly one once any is on.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool AllowSwitchOff;
    readonly List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> Toggles => _toggles;
    public IEnumerable<Toggle> ActiveToggles => _toggles.Where(t => t.IsOn);
    public bool AnyOn() => _toggles.Any(t => t.IsOn);

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.SetFromGroup(false, notify);
    }

    protected internal override void OnCloned(Behaviour original) => _toggles.Clear();

    protected internal override void Start()
    {
        // A group that must not be empty starts with its first toggle on.
        if (!AllowSwitchOff && !AnyOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
    }
}
