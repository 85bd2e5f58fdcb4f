namespace Rostera.Engine;

/// The growing beginnings of a block that a dialogue box types a character at a time. Each is
/// built the first time it is shown and kept, so typing the same block again (the next fight,
/// the game over's lines after every death) builds no strings.
public static class TypedText
{
    // Kept per thread: the frame loop runs on one, and tests step worlds on several at once.
    [ThreadStatic] static Dictionary<string, string?[]>? byBlock;
    [ThreadStatic] static string? lastBlock;
    [ThreadStatic] static string?[]? lastPrefixes;
    [ThreadStatic] static int keptChars;

    // Past this many characters kept (all prefixes counted), the cache starts again.
    const int MaxKeptChars = 4 * 1024 * 1024;

    /// `shown` followed by the character of `block` at `index`. When `shown` is the block's
    /// first `index` characters, as it is while typing, the result is the kept prefix.
    public static string Append(string shown, string block, int index)
    {
        if ((uint)index >= (uint)block.Length) throw new ArgumentOutOfRangeException(nameof(index));
        if (shown.Length != index || !block.AsSpan(0, index).SequenceEqual(shown))
            return string.Concat(shown.AsSpan(), block.AsSpan(index, 1));
        // The whole block is the block itself.
        if (index + 1 == block.Length) return block;
        var prefixes = PrefixesOf(block);
        if (prefixes[index + 1] is { } kept) return kept;
        keptChars += index + 1;
        return prefixes[index + 1] = block.Substring(0, index + 1);
    }

    static string?[] PrefixesOf(string block)
    {
        if (ReferenceEquals(block, lastBlock)) return lastPrefixes!;
        byBlock ??= new Dictionary<string, string?[]>(StringComparer.Ordinal);
        if (keptChars > MaxKeptChars)
        {
            byBlock.Clear();
            keptChars = 0;
        }
        if (!byBlock.TryGetValue(block, out var prefixes)) byBlock[block] = prefixes = new string?[block.Length];
        lastBlock = block;
        lastPrefixes = prefixes;
        return prefixes;
    }
}
