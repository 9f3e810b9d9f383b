namespace Game.Ui;

/// <summary>The texts of one confirmation (title, message and button captions), with placeholders filled in by <see cref="GetModified(Data, SymbolAndString[])"/>.</summary>
public sealed class ConfirmPopUpData : ScriptableObject
{
    [Serializable]
    public struct Data
    {
        public string title;
        public string message;
        public string positiveBtnTitle;
        public string negativeBtnTitle;

        public Data(string title, string message, string positiveBtnTitle, string negativeBtnTitle)
        {
            this.title = title; this.message = message;
            this.positiveBtnTitle = positiveBtnTitle; this.negativeBtnTitle = negativeBtnTitle;
        }
    }

    /// <summary>A placeholder in the texts and what replaces it.</summary>
    [Serializable]
    public struct SymbolAndString
    {
        public string symbol;
        public string actualValue;

        public SymbolAndString(string symbol, string actualValue) { this.symbol = symbol; this.actualValue = actualValue; }
    }

    [SerializeField] private Data _data;

    public ConfirmPopUpData() { }

    public ConfirmPopUpData(Data data) { _data = data; }

    /// <summary>A copy of the asset's texts.</summary>
    public Data data => _data;

    /// <summary>
    /// The texts with every occurrence of each symbol replaced in the title and the message, pairs in
    /// order (later pairs see the result of earlier ones); button captions are left alone. No list
    /// returns the texts unchanged. A pair with an empty symbol replaces nothing.
    /// </summary>
    public static Data GetModified(Data data, SymbolAndString[]? symbolAndStrings)
    {
        if (symbolAndStrings is null) return data;
        foreach (var pair in symbolAndStrings)
        {
            if (string.IsNullOrEmpty(pair.symbol)) continue;
            data.title = data.title?.Replace(pair.symbol, pair.actualValue ?? string.Empty, StringComparison.Ordinal) ?? string.Empty;
            data.message = data.message?.Replace(pair.symbol, pair.actualValue ?? string.Empty, StringComparison.Ordinal) ?? string.Empty;
        }
        return data;
    }

    /// <summary><see cref="GetModified(Data, SymbolAndString[])"/> on an asset's texts; the asset is not changed.</summary>
    public static Data GetModified(ConfirmPopUpData asset, SymbolAndString[]? symbolAndStrings)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return GetModified(asset.data, symbolAndStrings);
    }
}
