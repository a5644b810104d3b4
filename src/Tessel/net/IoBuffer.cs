using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace clientlib.net;

/// <summary>
/// A byte buffer with a position and a limit that never grows. Reads stop at the limit, writes at the capacity;
/// both fail with "out of buffer!" and leave the buffer as it was.
/// </summary>
public sealed class IoBuffer
{
    public const string DLL_NAME = "toollib";
    public const int BLOCK_SIZE = 1024;

    private byte[] _byteBuffer = [];
    private int _length;
    private int _currentPosition;

    public IoBuffer(int size) => Initialize(size);

    /// <summary>Makes the array unless there is one already (its bytes stay); limit = size, position = 0.</summary>
    public void Initialize(int size)
    {
        if (_byteBuffer.Length == 0 && size > 0)
            _byteBuffer = new byte[size];
        _length = size;
        _currentPosition = 0;
    }

    public byte[] array => _byteBuffer;

    public int capacity => _byteBuffer.Length;

    public int limit => _length;

    public int position
    {
        get => _currentPosition;
        set
        {
            if (value >= 0 && value <= _length)
                _currentPosition = value;
        }
    }

    public int remaining => _length - _currentPosition;

    public void clear() => _currentPosition = 0;

    public void flip()
    {
        if (_currentPosition <= 0)
            return;
        _length = _currentPosition;
        _currentPosition = 0;
    }

    public void compact()
    {
        var count = Math.Max(0, _length - _currentPosition);
        Buffer.BlockCopy(_byteBuffer, _currentPosition, _byteBuffer, 0, count);
        _length = count;
        _currentPosition = 0;
    }

    public void write(byte value)
    {
        EnsureRoom(1);
        _byteBuffer[_currentPosition++] = value;
    }

    public void write(int index, byte value)
    {
        if ((uint)index >= (uint)_byteBuffer.Length)
            throw NetMsgErrors.OutOfBuffer();
        _byteBuffer[index] = value;
    }

    public byte read(int index)
    {
        if ((uint)index >= (uint)_length)
            throw NetMsgErrors.OutOfBuffer();
        return _byteBuffer[index];
    }

    public void write(byte[] bytes, int offset, int length)
    {
        EnsureRoom(length);
        Buffer.BlockCopy(bytes, offset, _byteBuffer, _currentPosition, length);
        _currentPosition += length;
    }

    public byte read()
    {
        EnsureReadable(1);
        return _byteBuffer[_currentPosition++];
    }

    /// <summary>Copies bytes out and advances; a length of 0 or less means up to the end of <paramref name="bytes"/>.</summary>
    public void read(byte[] bytes, int offset, int length)
    {
        if (length <= 0)
            length = bytes.Length - offset;
        EnsureReadable(length);
        Buffer.BlockCopy(_byteBuffer, _currentPosition, bytes, offset, length);
        _currentPosition += length;
    }

    public short readShort()
    {
        EnsureReadable(2);
        var value = BinaryPrimitives.ReadInt16BigEndian(_byteBuffer.AsSpan(_currentPosition));
        _currentPosition += 2;
        return value;
    }

    public void writeShort(short value)
    {
        EnsureRoom(2);
        BinaryPrimitives.WriteInt16BigEndian(_byteBuffer.AsSpan(_currentPosition), value);
        _currentPosition += 2;
    }

    public void writeShort(int pos, short value)
    {
        CheckIndexed(pos, 2);
        BinaryPrimitives.WriteInt16BigEndian(_byteBuffer.AsSpan(pos), value);
    }

    public int readInt()
    {
        EnsureReadable(4);
        var value = BinaryPrimitives.ReadInt32BigEndian(_byteBuffer.AsSpan(_currentPosition));
        _currentPosition += 4;
        return value;
    }

    public void writeInt(int value)
    {
        EnsureRoom(4);
        BinaryPrimitives.WriteInt32BigEndian(_byteBuffer.AsSpan(_currentPosition), value);
        _currentPosition += 4;
    }

    public void writeInt(int pos, int value)
    {
        CheckIndexed(pos, 4);
        BinaryPrimitives.WriteInt32BigEndian(_byteBuffer.AsSpan(pos), value);
    }

    public float readFloat()
    {
        EnsureReadable(4);
        var value = BinaryPrimitives.ReadSingleBigEndian(_byteBuffer.AsSpan(_currentPosition));
        _currentPosition += 4;
        return value;
    }

    public double readDouble()
    {
        EnsureReadable(8);
        var value = BinaryPrimitives.ReadDoubleBigEndian(_byteBuffer.AsSpan(_currentPosition));
        _currentPosition += 8;
        return value;
    }

    public int readU32()
    {
        EnsureReadable(1);
        return ToolLib.getU32(_byteBuffer, ref _currentPosition, _length);
    }

    public void writeU32(int value) => ToolLib.putU32(_byteBuffer, ref _currentPosition, value, _byteBuffer.Length);

    public long readU64()
    {
        EnsureReadable(2);
        return ToolLib.getU64(_byteBuffer, ref _currentPosition, _length);
    }

    public void writeU64(long value) => ToolLib.putU64(_byteBuffer, ref _currentPosition, value, _byteBuffer.Length);

    /// <summary>A 64-bit value given as decimal text.</summary>
    public void writeU64(string value) => writeU64(long.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture));

    public string readU64Str() => readU64().ToString(CultureInfo.InvariantCulture);

    /// <summary>A byte count, then the UTF-8 bytes; an absent string goes out as the empty one.</summary>
    public void writeString(string? value)
    {
        value ??= "";
        var count = Encoding.UTF8.GetByteCount(value);
        var start = _currentPosition;
        writeU32(count);
        if (count > _byteBuffer.Length - _currentPosition)
        {
            _currentPosition = start;
            throw NetMsgErrors.OutOfBuffer();
        }
        _currentPosition += Encoding.UTF8.GetBytes(value, 0, value.Length, _byteBuffer, _currentPosition);
    }

    /// <summary>Reads a string; a count below 0 or beyond the bytes left fails before anything is made of it.</summary>
    public string readString()
    {
        var start = _currentPosition;
        var count = readU32();
        if (count < 0 || count > remaining)
        {
            _currentPosition = start;
            throw NetMsgErrors.OutOfBuffer();
        }
        var text = Encoding.UTF8.GetString(_byteBuffer, _currentPosition, count);
        _currentPosition += count;
        return text;
    }

    private void EnsureReadable(int count)
    {
        if (count < 0 || count > _length - _currentPosition)
            throw NetMsgErrors.OutOfBuffer();
    }

    private void EnsureRoom(int count)
    {
        if (count < 0 || count > _byteBuffer.Length - _currentPosition)
            throw NetMsgErrors.OutOfBuffer();
    }

    private void CheckIndexed(int pos, int count)
    {
        if (pos < 0 || count > _byteBuffer.Length - pos)
            throw NetMsgErrors.OutOfBuffer();
    }
}
