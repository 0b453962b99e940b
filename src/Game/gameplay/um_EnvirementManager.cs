namespace CargoHaul.Game.Gameplay;

/// <summary>
/// A snow or forest dressing chosen in the scene: the road and roadside textures, the road tint and which scenery
/// groups show. It keeps no state and applies its choice every frame, so a change of <see cref="EnvirementName"/>
/// shows on the next frame. The materials are shared, so everything drawn with them changes.
/// </summary>
public sealed class um_EnvirementManager : Behaviour
{
    public um_EName EnvirementName;
    public Material? SnowSkyBox;
    public Material? RoadSides;
    public Material? Road;
    public Texture2D? SnowTexture;
    public Texture2D? SnowRoadTexture;
    public Texture2D? ForestRoadTexture;
    public Texture2D? ForestSideTexture;
    public GameObject? SnowEnvirementEelemets;
    public GameObject? SnowFall;
    public GameObject? ForestEnvirementElements;

    private static readonly Color SnowRoadTint = new(0.55f, 0.55f, 0.55f, 1f);
    private static readonly Color ForestRoadTint = new(0.4f, 0.4f, 0.4f, 1f);

    protected override void Start()
    {
        SnowFall?.SetActive(false);
        // The snow sky stays in the forest too; no forest sky is chosen.
        Engine.Render.Skybox = SnowSkyBox;
    }

    protected override void Update()
    {
        if (EnvirementName == um_EName.Snow)
        {
            SnowEnvirement();
            ForestEnvirementElements?.SetActive(false);
        }
        else
        {
            ForestEnvirement();
            hideSnowEniverment();
        }
    }

    protected override void OnDisable() => Log.Info("script was removed");

    public void SnowEnvirement()
    {
        SnowFall?.SetActive(true);
        if (Road != null)
        {
            Road.MainTexture = SnowRoadTexture;
            Road.Color = SnowRoadTint;
        }
        if (RoadSides != null) RoadSides.MainTexture = SnowTexture;
        SnowEnvirementEelemets?.SetActive(true);
    }

    public void ForestEnvirement()
    {
        if (Road != null)
        {
            Road.MainTexture = ForestRoadTexture;
            Road.Color = ForestRoadTint;
        }
        if (RoadSides != null) RoadSides.MainTexture = ForestSideTexture;
        ForestEnvirementElements?.SetActive(true);
    }

    public void hideSnowEniverment()
    {
        SnowFall?.SetActive(false);
        SnowEnvirementEelemets?.SetActive(false);
    }
}
