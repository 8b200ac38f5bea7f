namespace Platform;

/// <summary>Fades, locks or lets the pointer through a whole widget subtree at once (a panel easing in, a dimmed page).</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Multiplies the opacity of every widget below.</summary>
    public float Alpha = 1f;
    /// <summary>False makes every selectable below non-interactable.</summary>
    public bool Interactable = true;
    /// <summary>False lets the pointer pass through every widget below.</summary>
    public bool BlocksRaycasts = true;
    /// <summary>Stops the groups above from applying here.</summary>
    public bool IgnoreParentGroups;
}
