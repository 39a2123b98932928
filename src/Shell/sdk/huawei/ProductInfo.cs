namespace GameBase;

/// <summary>A product of the HuaWei catalogue.</summary>
public sealed class ProductInfo
{
    /// <summary>The product id.</summary>
    public string? productId;

    /// <summary>The product name.</summary>
    public string? productName;

    /// <summary>The price as shown.</summary>
    public string? priceInfo;

    /// <summary>The price in the unit the Java side sends.</summary>
    public long price;

    /// <summary>The product description.</summary>
    public string? productDesc;

    /// <summary>The product's status as the store codes it.</summary>
    public int status;
}
