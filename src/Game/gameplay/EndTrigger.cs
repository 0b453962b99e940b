namespace CargoHaul.Game.Gameplay;

/// <summary>The end volume: holds the truck where it stands and completes the level a second later.</summary>
public sealed class EndTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" && other.Tag != "truck") return;
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body == null) return;
        body.IsKinematic = true;
        Invoke(nameof(levelPass), 1f);
    }

    public void levelPass() => GameManager.instance?.showlevelComplete();
}
