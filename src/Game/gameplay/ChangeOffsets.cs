namespace CargoHaul.Game.Gameplay;

/// <summary>Scrolls its renderer's texture sideways (running water) at a constant speed on scaled game time.</summary>
public sealed class ChangeOffsets : Behaviour
{
    /// <summary>Texture widths per second; the texture moves towards negative u.</summary>
    public float scrollSpeed = 0.5f;

    private MeshRenderer? rend;

    protected override void Start() => rend = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        // The renderer's own material instance, so other objects sharing the material stay still.
        if (rend?.Material is { } m) m.MainTextureOffset = new Vector2(-Time.Seconds * scrollSpeed, 0f);
    }
}
