namespace CargoHaul.Game.Menu;

/// <summary>Names what the store's main button does for the truck on show: buy it, or drive it.</summary>
public sealed class BuyButtonCaption : Behaviour
{
    public StoreManager? store;
    public Text? caption;
    public string buyText = "BUY";
    public string selectText = "DRIVE";

    protected override void Update()
    {
        if (store == null || caption == null) return;
        caption.Value = store.isBuy ? buyText : selectText;
    }
}
