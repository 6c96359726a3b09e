namespace Zav.Game.Economy;

/// <summary>The website's answer to "get_pending_orders".</summary>
public sealed class WebOrderResponse
{
    public bool success { get; set; }
    public List<WebOrder?>? orders { get; set; }
}
