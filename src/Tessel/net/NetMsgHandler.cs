using clientlib.net;

namespace Tessel.NetEngine;

/// <summary>An extension handler of a connection: takes the messages of the types it tracks.</summary>
public sealed class NetMsgHandler
{
    private readonly List<int> m_IDs = [];
    private readonly Action<TcpClientHandler, NetMsg> m_Handler;

    public NetMsgHandler(Action<TcpClientHandler, NetMsg> handler) => m_Handler = handler;

    /// <summary>Adds a type; the same type may be added twice.</summary>
    public void Track(int type) => m_IDs.Add(type);

    /// <summary>Removes one occurrence of the type.</summary>
    public void Untarck(int type) => m_IDs.Remove(type);

    /// <summary>Calls the handler when the message's type is tracked.</summary>
    public bool TryHandle(TcpClientHandler handler, NetMsg msg)
    {
        if (!m_IDs.Contains(msg.type))
            return false;
        m_Handler(handler, msg);
        return true;
    }
}
