using System.Runtime.InteropServices;

namespace OstraEngine.Lua;

/// <summary>Places machine code in memory of its own that may run but no longer be written, for the life of the process.</summary>
static unsafe class ExecutableMemory
{
    const int PROT_READ = 1, PROT_WRITE = 2, PROT_EXEC = 4;
    const int MAP_PRIVATE = 2;

    /// <summary>Copies each piece of code to a 16-byte boundary of one fresh page range; returns where each begins.</summary>
    public static IntPtr[] Place(byte[][] pieces)
    {
        var size = 0;
        foreach (var piece in pieces)
            size += (piece.Length + 15) & ~15;
        var libc = NativeLibrary.Load(OperatingSystem.IsMacOS() ? "/usr/lib/libSystem.dylib" : "libc.so.6");
        var mmap = (delegate* unmanaged<IntPtr, nuint, int, int, int, nint, IntPtr>)NativeLibrary.GetExport(libc, "mmap");
        var mprotect = (delegate* unmanaged<IntPtr, nuint, int, int>)NativeLibrary.GetExport(libc, "mprotect");
        var length = (nuint)((size + 4095) & ~4095);
        var anonymous = OperatingSystem.IsMacOS() ? 0x1000 : 0x20;
        var jit = OperatingSystem.IsMacOS() && RuntimeInformation.ProcessArchitecture == Architecture.Arm64;
        // Apple's arm64 systems give writable code pages only as JIT pages, written with the thread's write switch on.
        var block = jit
            ? mmap(IntPtr.Zero, length, PROT_READ | PROT_WRITE | PROT_EXEC, MAP_PRIVATE | anonymous | 0x800, -1, 0)
            : mmap(IntPtr.Zero, length, PROT_READ | PROT_WRITE, MAP_PRIVATE | anonymous, -1, 0);
        if (block == IntPtr.Zero || block == -1)
            throw new InvalidOperationException("no memory for the Lua boundary's machine code");
        var writeProtect = jit ? (delegate* unmanaged<int, void>)NativeLibrary.GetExport(libc, "pthread_jit_write_protect_np") : null;
        if (jit)
            writeProtect(0);
        var starts = new IntPtr[pieces.Length];
        var offset = 0;
        for (var i = 0; i < pieces.Length; i++)
        {
            starts[i] = block + offset;
            pieces[i].CopyTo(new Span<byte>((void*)starts[i], pieces[i].Length));
            offset += (pieces[i].Length + 15) & ~15;
        }
        if (jit)
        {
            writeProtect(1);
            var invalidate = (delegate* unmanaged<IntPtr, nuint, void>)NativeLibrary.GetExport(libc, "sys_icache_invalidate");
            invalidate(block, length);
        }
        else if (mprotect(block, length, PROT_READ | PROT_EXEC) != 0)
        {
            throw new InvalidOperationException("the Lua boundary's machine code could not be made runnable");
        }
        return starts;
    }
}
