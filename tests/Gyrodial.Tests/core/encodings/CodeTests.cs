/*
 * Checks the byte scrambling in Code, where Encode writes the form that Code.v turns back in
 * place. The first 64 bytes stay as they are, and their MD5 digest decides which later bytes are
 * replaced through the table.
 */
using System.Security.Cryptography;

namespace Gyrodial.Tests.core;

public class CodeTests
{
    /// <summary>
    /// Each byte value must occur once, or two values would decode alike and Encode could not be
    /// undone.
    /// </summary>
    [Fact]
    public void TableIsAPermutation()
    {
        Assert.Equal(Enumerable.Range(0, 256), Code.DecodeTable.ToArray().Select(b => (int)b).Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(63)]
    [InlineData(64)]
    public void ShortDataStaysUnchanged(int length)
    {
        byte[] data = Bytes(length, 1);
        byte[] copy = (byte[])data.Clone();
        Code.v(data);
        Assert.Equal(copy, data);
    }

    [Theory]
    [InlineData(65)]
    [InlineData(300)]
    [InlineData(100_000)]
    public void ScrambledResourceReadsBackExactly(int length)
    {
        byte[] original = Bytes(length, length);
        byte[] data = (byte[])original.Clone();
        Code.Encode(data);
        Assert.Equal(original[..64], data[..64]);
        // A tiny body may come out unchanged by chance, so a difference is demanded only of longer
        // data.
        if (length > 200)
            Assert.NotEqual(original, data);
        Code.v(data);
        Assert.Equal(original, data);
    }

    [Fact]
    public void UntouchedPositionsFollowTheHeadDigest()
    {
        // Body bytes all equal to a value the table moves: changed bytes show which positions were replaced.
        byte moved = Enumerable.Range(0, 256).Select(i => (byte)i).First(b => Code.DecodeTable[b] != b);
        byte[] data = Bytes(64, 9).Concat(Enumerable.Repeat(moved, 5000)).ToArray();
        byte[] key = MD5.HashData(data.AsSpan(0, 64));

        var expectedUntouched = new HashSet<int>();
        int pos = 0, run = 0;
        for (int i = 64; i < data.Length; i++)
        {
            // A digest byte of 3 means three bytes replaced and the fourth left alone; then the
            // next digest byte applies, starting over after 16.
            if (run == key[pos]) { expectedUntouched.Add(i); run = 0; pos = (pos + 1) % 16; }
            else run++;
        }

        Code.v(data);
        for (int i = 64; i < data.Length; i++)
            Assert.Equal(expectedUntouched.Contains(i), data[i] == moved);
    }

    static byte[] Bytes(int length, int seed)
    {
        var b = new byte[length];
        new Random(seed).NextBytes(b);
        return b;
    }
}
