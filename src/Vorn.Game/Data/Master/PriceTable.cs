using System.Globalization;

/// <summary>A real-money price point in three currencies.</summary>
public class PriceRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public int shop_type;
    public float price;
    public string? ios_product_id;
    public string? android_product_id;
    public float price_hkd;
    public float price_ntd;
    public string? product_id_usd;

    public override int GetPrimaryKey() => id;

    /// <summary>The currency every real-money price is shown and compared in: 0 US dollars, 1 Hong Kong dollars, 2 New Taiwan dollars.</summary>
    public static int type_code = 0;

    /// <summary>The store's currency code text by <see cref="type_code"/>.</summary>
    public static Dictionary<int, string> currencyCodeDic = new();

    /// <summary>The price in the selected currency (the value the spending limit is compared with).</summary>
    public float GetPrice() => type_code switch
    {
        1 => price_hkd,
        2 => price_ntd,
        _ => price,
    };

    public string GetPriceSymbol() => type_code switch
    {
        1 => "HK$",
        2 => "NT$",
        _ => "$",
    };

    /// <summary>The symbol and the selected price in the shortest number form of the device's culture ("NT$150", "$4.99").</summary>
    public string GetPriceString() => GetPriceSymbol() + GetPrice().ToString(CultureInfo.CurrentCulture);

    public string GetCurrencyCode() => currencyCodeDic.TryGetValue(type_code, out string? code) ? code : "NULL";

    public string? GetProductId() => android_product_id;

    /// <summary>
    /// Chooses the currency from the store's product list, in list order: a code holding "HKD" selects
    /// Hong Kong dollars, one holding "TWD" New Taiwan dollars, any other keeps the selection; the first
    /// code seen under each selection is kept as its currency code.
    /// </summary>
    public static void SelectCurrency(IEnumerable<string?> productCurrencyCodes)
    {
        currencyCodeDic.Clear();
        foreach (string? code in productCurrencyCodes)
        {
            string text = code ?? "";
            if (text.Contains("HKD", StringComparison.Ordinal))
            {
                type_code = 1;
            }
            else if (text.Contains("TWD", StringComparison.Ordinal))
            {
                type_code = 2;
            }
            currencyCodeDic.TryAdd(type_code, text);
        }
    }
}

public class PriceTable : MasterTable<int, PriceRecord>
{
}

public partial class MasterDB
{
    public PriceTable? Price => Get<PriceTable>();
}
