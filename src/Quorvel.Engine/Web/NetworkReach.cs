namespace Quorvel.Engine.Web;

/// <summary>How the device reaches the network, as the engine reports it. Online is either of the last two.</summary>
public enum NetworkReach
{
    NotReachable,
    ViaCarrierData,
    ViaLocalArea,
}
