namespace Platform;

/// <summary>Fades, locks or lets the pointer through a whole widget subtree at once (a panel easing in, a dimmed page).</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Multiplies the opacity of every widget below.</summary>
    public float Alpha = 1f;
    /// <summary>False makes every selectable below non-interactable.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; Graphic.PointerSettingsChanged(); } }
    }

    bool _interactable = true;
    /// <summary>False lets the pointer pass through every widget below.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set { if (_blocksRaycasts != value) { _blocksRaycasts = value; Graphic.PointerSettingsChanged(); } }
    }

    /// <summary>Stops the groups above from applying here.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (_ignoreParentGroups != value) { _ignoreParentGroups = value; Graphic.PointerSettingsChanged(); } }
    }

    bool _blocksRaycasts = true, _ignoreParentGroups;
}
