namespace CargoHaul.Game.Menu;

/// <summary>One truck of the store: its name and price, and its showroom model.</summary>
public struct _StoreElementProperties
{
    /// <summary>Shown in the store's name label.</summary>
    public string _Name;

    /// <summary>Price in cash, 0 or more.</summary>
    public float _Price;

    /// <summary>The truck's showroom model, active only while this truck is shown.</summary>
    public GameObject? _Element;

    public _StoreElementProperties(string name, float price, GameObject? element)
    {
        _Name = name;
        _Price = price;
        _Element = element;
    }
}
