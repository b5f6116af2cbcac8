namespace Engine.UI;

/// <summary>Fades and locks a whole UI subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Multiplies the opacity of everything below.</summary>
    public float alpha = 1f;
    /// <summary>When false, no control below can be used (they still stop the pointer).</summary>
    public bool interactable = true;
    /// <summary>When false, the pointer passes through everything below.</summary>
    public bool blocksRaycasts = true;
}
