using System.Text;

namespace Tests.Shared;

/// <summary>A ustar header for hand-made package archives: an entry of any claimed size, without its data.</summary>
public static class TarHeader
{
    public static byte[] For(string name, long size, bool breakChecksum = false)
    {
        var h = new byte[512];
        Encoding.ASCII.GetBytes(name).CopyTo(h, 0);
        Encoding.ASCII.GetBytes("0000644\0").CopyTo(h, 100);
        Encoding.ASCII.GetBytes(Convert.ToString(size, 8).PadLeft(11, '0') + "\0").CopyTo(h, 124);
        h[156] = (byte)'0';
        "ustar\0"u8.CopyTo(h.AsSpan(257));
        "00"u8.CopyTo(h.AsSpan(263));
        "        "u8.CopyTo(h.AsSpan(148));
        var sum = h.Sum(b => (long)b) + (breakChecksum ? 1 : 0);
        Encoding.ASCII.GetBytes(Convert.ToString(sum, 8).PadLeft(6, '0') + "\0 ").CopyTo(h, 148);
        return h;
    }
}
