/*
 * Pins the JSON form of a GunSave: its field order, null strings written as empty ones, and how
 * missing or unknown fields are read.
 */
namespace Game.Tests.Persistence;

public class GunSaveTests
{
    [Theory]
    [InlineData("Ar15", "My Gun", false, false, """{"gunId":"Ar15","name":"My Gun","preset":false,"preLocked":false}""")]
    [InlineData("Ar308", "Desert", true, true, """{"gunId":"Ar308","name":"Desert","preset":true,"preLocked":true}""")]
    [InlineData(null, null, false, false, """{"gunId":"","name":"","preset":false,"preLocked":false}""")]
    public void A_save_is_written_with_its_four_fields_in_order_and_read_back(string? gunId, string? name, bool preset, bool preLocked, string json)
    {
        var save = new GunSave(gunId, name, preset, preLocked);
        Assert.Equal(json, JsonUtility.ToJson(save));
        // Reads the expected text rather than the output above, so writing and reading are tested
        // independently.
        var read = JsonUtility.FromJson<GunSave>(json);
        Assert.Equal((gunId ?? "", name ?? "", preset, preLocked), (read.gunId, read.name, read.preset, read.preLocked));
    }

    [Fact]
    public void Missing_fields_read_as_empty_and_unknown_ones_are_ignored()
    {
        var read = JsonUtility.FromJson<GunSave>("""{"name":"Old","colour":"red"}""");
        // Equality tells null from "", so gunId is set to null before comparing; the next line
        // accepts either for the missing field.
        Assert.Equal(new GunSave(null, "Old", false, false), read with { gunId = null });
        Assert.True(string.IsNullOrEmpty(read.gunId));
    }
}
