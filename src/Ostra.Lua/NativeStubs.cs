using System.Runtime.InteropServices;

namespace OstraEngine.Lua;

/// <summary>
/// Two small machine-code functions that stand between Lua and managed code, so that Lua's non-local jump for an
/// error always starts in a native frame and never passes a managed one.
/// </summary>
/// <remarks>
/// <see cref="Trampoline"/> is the C function of every native function: it calls the managed dispatcher, lets the
/// collector have the debt that managed code ran up (which may run finalisers), and when the dispatcher returned
/// <see cref="Failed"/> it jumps to <c>lua_error</c> with its own frame already gone. <see cref="Enter"/> is what
/// managed code calls under <c>lua_pcall</c>: it marks the cell in its first upvalue, gives the collector its debt
/// back and calls the function below it with all its arguments and results. A script can reach the entry through
/// the debug library: called without a function it does nothing, and with its upvalue replaced it only calls (the
/// collector then stays held during the call, and the managed caller holds nothing back).
/// While managed code runs, the collector's debt stands <see cref="HeldKilobytes"/> lower, so that no allocation
/// made from managed code runs a collection step, whose finaliser could raise.
/// </remarks>
static unsafe class NativeStubs
{
    /// <summary>What the dispatcher returns for a failure whose error value it left on top.</summary>
    public const int Failed = -1;

    /// <summary>How far the collector's debt moves while managed code runs: far more than any call allocates.</summary>
    public const int HeldKilobytes = 1 << 30;

    const int LUA_GCSTOP = 0, LUA_GCRESTART = 1, LUA_GCSTEP = 5, LUA_GCISRUNNING = 9;
    const byte LUA_TLIGHTUSERDATA = 2;
    const int FirstUpvalue = LuaNative.LUA_REGISTRYINDEX - 1;

    public static readonly IntPtr Trampoline;
    public static readonly IntPtr Enter;

    // The cells that the entry marks, one for each living environment, all in one block whose bounds the entry checks:
    // a script can replace the entry's upvalue through the debug library, and the entry writes to no other address.
    const int CellCount = 1 << 16;
    static readonly int* Cells = (int*)NativeMemory.AllocZeroed(CellCount * sizeof(int));
    static readonly Stack<int> FreeCells = new(Enumerable.Range(0, CellCount).Reverse());

    /// <summary>A cleared cell for an environment's entry, until <see cref="ReturnCell"/>.</summary>
    public static int* TakeCell()
    {
        lock (FreeCells)
        {
            if (!FreeCells.TryPop(out var index))
                throw new InvalidOperationException($"more than {CellCount} Lua environments at once");
            Cells[index] = 0;
            return Cells + index;
        }
    }

    public static void ReturnCell(int* cell)
    {
        lock (FreeCells)
            FreeCells.Push((int)(cell - Cells));
    }

    static NativeStubs()
    {
        var lua = LuaNative.LibraryHandle;
        var dispatch = NativeFunctions.DispatchAddress;
        var gc = NativeLibrary.GetExport(lua, "lua_gc");
        var error = NativeLibrary.GetExport(lua, "lua_error");
        var touserdata = NativeLibrary.GetExport(lua, "lua_touserdata");
        var gettop = NativeLibrary.GetExport(lua, "lua_gettop");
        var callk = NativeLibrary.GetExport(lua, "lua_callk");
        var type = NativeLibrary.GetExport(lua, "lua_type");
        var (trampoline, enter) = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 when !OperatingSystem.IsWindows() => (X64Trampoline(dispatch, gc, error), X64Enter(touserdata, gc, gettop, callk, type)),
            Architecture.Arm64 when !OperatingSystem.IsWindows() => (Arm64Trampoline(dispatch, gc, error), Arm64Enter(touserdata, gc, gettop, callk, type)),
            _ => throw new PlatformNotSupportedException(
                $"the Lua error boundary has no machine code for {RuntimeInformation.ProcessArchitecture} on {RuntimeInformation.OSDescription}"),
        };
        var code = ExecutableMemory.Place([trampoline, enter]);
        Trampoline = code[0];
        Enter = code[1];
    }

    /// <summary>
    /// Called where managed code is about to give the held debt back. Giving it back is a step request, which runs
    /// the collector even while a script has stopped it; so while it is stopped its debt is cleared and held again
    /// first, and the debt given back comes to nothing. A stopped collector forgets its debt in Lua too.
    /// </summary>
    public static void ClearDebtWhileStopped(IntPtr L)
    {
        if (LuaNative.lua_gc_quiet(L, LUA_GCISRUNNING, 0) != 0)
            return;
        LuaNative.lua_gc_quiet(L, LUA_GCRESTART, 0);
        LuaNative.lua_gc_quiet(L, LUA_GCSTOP, 0);
        LuaNative.lua_gc_quiet(L, LUA_GCSTEP, -HeldKilobytes);
    }

    // System V calling convention: L in rdi, the result in eax, rbx kept across calls, the stack 16-aligned at each call.
    static byte[] X64Trampoline(IntPtr dispatch, IntPtr gc, IntPtr error)
    {
        var c = new Code();
        c.Bytes(0x53);                                   // push rbx
        c.Bytes(0x48, 0x89, 0xFB);                       // mov rbx, rdi
        c.Bytes(0x48, 0xB8).Pointer(dispatch);           // mov rax, dispatch
        c.Bytes(0xFF, 0xD0);                             // call rax
        c.Bytes(0x50);                                   // push rax
        c.Bytes(0x48, 0x83, 0xEC, 0x08);                 // sub rsp, 8
        c.Bytes(0x48, 0x89, 0xDF);                       // mov rdi, rbx
        c.Bytes(0xBE).Int(LUA_GCSTEP);                   // mov esi, LUA_GCSTEP
        c.Bytes(0xBA).Int(HeldKilobytes);                // mov edx, HeldKilobytes
        c.Bytes(0x48, 0xB8).Pointer(gc);                 // mov rax, lua_gc
        c.Bytes(0xFF, 0xD0);                             // call rax
        c.Bytes(0x48, 0x83, 0xC4, 0x08);                 // add rsp, 8
        c.Bytes(0x58);                                   // pop rax
        c.Bytes(0x85, 0xC0);                             // test eax, eax
        c.Bytes(0x78, 0x02);                             // js raise
        c.Bytes(0x5B);                                   // pop rbx
        c.Bytes(0xC3);                                   // ret
        c.Bytes(0x48, 0x89, 0xDF);                       // raise: mov rdi, rbx
        c.Bytes(0x5B);                                   // pop rbx
        c.Bytes(0x48, 0xB8).Pointer(error);              // mov rax, lua_error
        c.Bytes(0xFF, 0xE0);                             // jmp rax
        return c.ToArray();
    }

    static byte[] X64Enter(IntPtr touserdata, IntPtr gc, IntPtr gettop, IntPtr callk, IntPtr type)
    {
        var c = new Code();
        c.Bytes(0x53);                                   // push rbx
        c.Bytes(0x48, 0x89, 0xFB);                       // mov rbx, rdi
        c.Bytes(0x48, 0xB8).Pointer(gettop);             // mov rax, lua_gettop
        c.Bytes(0xFF, 0xD0);                             // call rax
        c.Bytes(0x85, 0xC0);                             // test eax, eax
        var noFunction = c.X64Jump(0x84);                // jz nothing
        c.Bytes(0x48, 0x89, 0xDF);                       // mov rdi, rbx
        c.Bytes(0xBE).Int(FirstUpvalue);                 // mov esi, lua_upvalueindex(1)
        c.Bytes(0x48, 0xB8).Pointer(type);               // mov rax, lua_type
        c.Bytes(0xFF, 0xD0);                             // call rax
        c.Bytes(0x83, 0xF8, LUA_TLIGHTUSERDATA);         // cmp eax, LUA_TLIGHTUSERDATA
        var noCell = c.X64Jump(0x85);                    // jne call
        c.Bytes(0x48, 0x89, 0xDF);                       // mov rdi, rbx
        c.Bytes(0xBE).Int(FirstUpvalue);                 // mov esi, lua_upvalueindex(1)
        c.Bytes(0x48, 0xB8).Pointer(touserdata);         // mov rax, lua_touserdata
        c.Bytes(0xFF, 0xD0);                             // call rax
        c.Bytes(0x48, 0xB9).Pointer((IntPtr)Cells);      // mov rcx, Cells
        c.Bytes(0x48, 0x89, 0xC2);                       // mov rdx, rax
        c.Bytes(0x48, 0x29, 0xCA);                       // sub rdx, rcx
        c.Bytes(0x48, 0x81, 0xFA).Int((CellCount - 1) * sizeof(int)); // cmp rdx, the last cell's offset
        var outside = c.X64Jump(0x87);                   // ja call: the whole cell is inside
        c.Bytes(0xC7, 0x00).Int(1);                      // mov dword [rax], 1
        c.Bytes(0x48, 0x89, 0xDF);                       // mov rdi, rbx
        c.Bytes(0xBE).Int(LUA_GCSTEP);                   // mov esi, LUA_GCSTEP
        c.Bytes(0xBA).Int(HeldKilobytes);                // mov edx, HeldKilobytes
        c.Bytes(0x48, 0xB8).Pointer(gc);                 // mov rax, lua_gc
        c.Bytes(0xFF, 0xD0);                             // call rax
        c.X64Land(noCell);                               // call:
        c.X64Land(outside);
        c.Bytes(0x48, 0x89, 0xDF);                       // mov rdi, rbx
        c.Bytes(0x48, 0xB8).Pointer(gettop);             // mov rax, lua_gettop
        c.Bytes(0xFF, 0xD0);                             // call rax
        c.Bytes(0x8D, 0x70, 0xFF);                       // lea esi, [rax - 1]
        c.Bytes(0x48, 0x89, 0xDF);                       // mov rdi, rbx
        c.Bytes(0xBA).Int(LuaNative.LUA_MULTRET);        // mov edx, LUA_MULTRET
        c.Bytes(0x31, 0xC9);                             // xor ecx, ecx
        c.Bytes(0x45, 0x31, 0xC0);                       // xor r8d, r8d
        c.Bytes(0x48, 0xB8).Pointer(callk);              // mov rax, lua_callk
        c.Bytes(0xFF, 0xD0);                             // call rax
        c.Bytes(0x48, 0x89, 0xDF);                       // mov rdi, rbx
        c.Bytes(0x48, 0xB8).Pointer(gettop);             // mov rax, lua_gettop
        c.Bytes(0xFF, 0xD0);                             // call rax
        c.Bytes(0x5B);                                   // pop rbx
        c.Bytes(0xC3);                                   // ret
        c.X64Land(noFunction);                           // nothing:
        c.Bytes(0x31, 0xC0);                             // xor eax, eax
        c.Bytes(0x5B);                                   // pop rbx
        c.Bytes(0xC3);                                   // ret
        return c.ToArray();
    }

    // AAPCS64: L in x0, the result in w0, x19 kept across calls; addresses come from literals after the code.
    static byte[] Arm64Trampoline(IntPtr dispatch, IntPtr gc, IntPtr error)
    {
        var c = new Code();
        c.Op(0xA9BE7BFD);                                // stp x29, x30, [sp, #-32]!
        c.Op(0x910003FD);                                // mov x29, sp
        c.Op(0xF9000BF3);                                // str x19, [sp, #16]
        c.Op(0xAA0003F3);                                // mov x19, x0
        c.LoadX16(0);                                    // ldr x16, =dispatch
        c.Op(0xD63F0200);                                // blr x16
        c.Op(0xB9001BE0);                                // str w0, [sp, #24]
        c.Op(0xAA1303E0);                                // mov x0, x19
        c.Op(0x52800001 | (LUA_GCSTEP << 5));            // mov w1, #LUA_GCSTEP
        c.Op(0x52A80002);                                // mov w2, #HeldKilobytes (0x40000000)
        c.LoadX16(1);                                    // ldr x16, =lua_gc
        c.Op(0xD63F0200);                                // blr x16
        c.Op(0xB9401BE0);                                // ldr w0, [sp, #24]
        c.Op(0x37F80000 | (4 << 5));                     // tbnz w0, #31, raise (4 instructions on)
        c.Op(0xF9400BF3);                                // ldr x19, [sp, #16]
        c.Op(0xA8C27BFD);                                // ldp x29, x30, [sp], #32
        c.Op(0xD65F03C0);                                // ret
        c.Op(0xAA1303E0);                                // raise: mov x0, x19
        c.Op(0xF9400BF3);                                // ldr x19, [sp, #16]
        c.Op(0xA8C27BFD);                                // ldp x29, x30, [sp], #32
        c.LoadX16(2);                                    // ldr x16, =lua_error
        c.Op(0xD61F0200);                                // br x16
        return c.WithLiterals(dispatch, gc, error);
    }

    static byte[] Arm64Enter(IntPtr touserdata, IntPtr gc, IntPtr gettop, IntPtr callk, IntPtr type)
    {
        var c = new Code();
        c.Op(0xA9BE7BFD);                                // stp x29, x30, [sp, #-32]!
        c.Op(0x910003FD);                                // mov x29, sp
        c.Op(0xF9000BF3);                                // str x19, [sp, #16]
        c.Op(0xAA0003F3);                                // mov x19, x0
        c.LoadX16(2);                                    // ldr x16, =lua_gettop
        c.Op(0xD63F0200);                                // blr x16
        var noFunction = c.Arm64Branch(0x34000000);      // cbz w0, nothing
        c.Op(0xAA1303E0);                                // mov x0, x19
        c.Op(0x52973AE1);                                // movz w1, #0xB9D7
        c.Op(0x72BFFE01);                                // movk w1, #0xFFF0, lsl #16: lua_upvalueindex(1)
        c.LoadX16(4);                                    // ldr x16, =lua_type
        c.Op(0xD63F0200);                                // blr x16
        c.Op(0x7100001F | (LUA_TLIGHTUSERDATA << 10));   // cmp w0, #LUA_TLIGHTUSERDATA
        var noCell = c.Arm64Branch(0x54000001);          // b.ne call
        c.Op(0xAA1303E0);                                // mov x0, x19
        c.Op(0x52973AE1);                                // movz w1, #0xB9D7
        c.Op(0x72BFFE01);                                // movk w1, #0xFFF0, lsl #16: lua_upvalueindex(1)
        c.LoadX16(0);                                    // ldr x16, =lua_touserdata
        c.Op(0xD63F0200);                                // blr x16
        c.LoadX17(5);                                    // ldr x17, =Cells
        c.Op(0xCB110001);                                // sub x1, x0, x17
        c.Op(0xF140003Fu | ((uint)(CellCount * sizeof(int)) >> 12 << 10)); // cmp x1, #the block's size, lsl #12
        var outside = c.Arm64Branch(0x54000002);         // b.hs call
        c.Op(0xF240043F);                                // tst x1, #3: a cell's start, so the whole cell is inside
        var unaligned = c.Arm64Branch(0x54000001);       // b.ne call
        c.Op(0x52800021);                                // mov w1, #1
        c.Op(0xB9000001);                                // str w1, [x0]
        c.Op(0xAA1303E0);                                // mov x0, x19
        c.Op(0x52800001 | (LUA_GCSTEP << 5));            // mov w1, #LUA_GCSTEP
        c.Op(0x52A80002);                                // mov w2, #HeldKilobytes (0x40000000)
        c.LoadX16(1);                                    // ldr x16, =lua_gc
        c.Op(0xD63F0200);                                // blr x16
        c.Arm64Land(noCell);                             // call:
        c.Arm64Land(outside);
        c.Arm64Land(unaligned);
        c.Op(0xAA1303E0);                                // mov x0, x19
        c.LoadX16(2);                                    // ldr x16, =lua_gettop
        c.Op(0xD63F0200);                                // blr x16
        c.Op(0x51000401);                                // sub w1, w0, #1
        c.Op(0xAA1303E0);                                // mov x0, x19
        c.Op(0x12800002);                                // mov w2, #-1: LUA_MULTRET
        c.Op(0xD2800003);                                // mov x3, #0
        c.Op(0xD2800004);                                // mov x4, #0
        c.LoadX16(3);                                    // ldr x16, =lua_callk
        c.Op(0xD63F0200);                                // blr x16
        c.Op(0xAA1303E0);                                // mov x0, x19
        c.LoadX16(2);                                    // ldr x16, =lua_gettop
        c.Op(0xD63F0200);                                // blr x16
        c.Op(0xF9400BF3);                                // ldr x19, [sp, #16]
        c.Op(0xA8C27BFD);                                // ldp x29, x30, [sp], #32
        c.Op(0xD65F03C0);                                // ret
        c.Arm64Land(noFunction);                         // nothing:
        c.Op(0x52800000);                                // mov w0, #0
        c.Op(0xF9400BF3);                                // ldr x19, [sp, #16]
        c.Op(0xA8C27BFD);                                // ldp x29, x30, [sp], #32
        c.Op(0xD65F03C0);                                // ret
        return c.WithLiterals(touserdata, gc, gettop, callk, type, (IntPtr)Cells);
    }

    /// <summary>Machine code as it is written, with literal loads that find their address once the code is complete.</summary>
    sealed class Code
    {
        readonly List<byte> bytes = [];
        readonly List<(int At, int Literal)> loads = [];

        public Code Bytes(params byte[] values)
        {
            bytes.AddRange(values);
            return this;
        }

        public Code Int(int value) => Bytes(BitConverter.GetBytes(value));

        public Code Pointer(IntPtr value) => Bytes(BitConverter.GetBytes(value.ToInt64()));

        public void Op(uint instruction) => Bytes(BitConverter.GetBytes(instruction));

        public void Op(int instruction) => Op((uint)instruction);

        /// <summary>ldr x16, literal: the offset is filled in by <see cref="WithLiterals"/>.</summary>
        public void LoadX16(int literal)
        {
            loads.Add((bytes.Count, literal));
            Op(0x58000010u);
        }

        /// <summary>ldr x17, literal, filled in like <see cref="LoadX16"/>.</summary>
        public void LoadX17(int literal)
        {
            loads.Add((bytes.Count, literal));
            Op(0x58000011u);
        }

        public byte[] ToArray() => [.. bytes];

        /// <summary>x64 conditional jump (0F <paramref name="condition"/> rel32) to a place that <see cref="X64Land"/> marks later.</summary>
        public int X64Jump(byte condition)
        {
            Bytes(0x0F, condition).Int(0);
            return bytes.Count;
        }

        public void X64Land(int jump) =>
            BitConverter.GetBytes(bytes.Count - jump).CopyTo(CollectionsMarshal.AsSpan(bytes)[(jump - 4)..]);

        /// <summary>arm64 compare-and-branch or conditional branch (19-bit offset at bit 5) to a place that
        /// <see cref="Arm64Land"/> marks later.</summary>
        public int Arm64Branch(uint instruction)
        {
            var at = bytes.Count;
            Op(instruction);
            return at;
        }

        public void Arm64Land(int branch)
        {
            var words = (uint)((bytes.Count - branch) / 4);
            var instruction = BitConverter.ToUInt32(CollectionsMarshal.AsSpan(bytes)[branch..]) | ((words & 0x7FFFF) << 5);
            BitConverter.GetBytes(instruction).CopyTo(CollectionsMarshal.AsSpan(bytes)[branch..]);
        }

        /// <summary>The code, padded to 8 bytes, followed by the 64-bit literals.</summary>
        public byte[] WithLiterals(params IntPtr[] literals)
        {
            while (bytes.Count % 8 != 0)
                Op(0xD503201Fu); // nop
            var first = bytes.Count;
            foreach (var literal in literals)
                Pointer(literal);
            foreach (var (at, literal) in loads)
            {
                var words = (first + 8 * literal - at) / 4;
                var instruction = BitConverter.ToUInt32(CollectionsMarshal.AsSpan(bytes)[at..]) | ((uint)words << 5);
                BitConverter.GetBytes(instruction).CopyTo(CollectionsMarshal.AsSpan(bytes)[at..]);
            }
            return [.. bytes];
        }
    }
}
