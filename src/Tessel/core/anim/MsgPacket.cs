/// <summary>A message record: id, sequence, error number and body.</summary>
public sealed class MsgPacket
{
    public ushort id;
    public int seq;
    public ushort errno;
    public LuaStringBuffer? data;
}
