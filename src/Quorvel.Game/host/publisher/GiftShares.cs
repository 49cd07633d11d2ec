namespace Quorvel.Game.Host.Publisher;

/// <summary>What the publisher's pop-ups of one kind share in a run: the gift button's one listener, and the pop-up whose scene it calls the host from.</summary>
public sealed class GiftShare
{
    public Action? Listener;
    public PublisherGift? Current;
}

/// <summary>The run's <see cref="GiftShare"/> of each kind of pop-up.</summary>
public sealed class GiftShares
{
    private readonly Dictionary<Type, GiftShare> _shares = new();

    public GiftShare Of(Type kind)
    {
        if (!_shares.TryGetValue(kind, out var share)) _shares[kind] = share = new GiftShare();
        return share;
    }
}
