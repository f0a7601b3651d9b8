namespace RuvevEzarKicking.Tests.Screens;

public sealed class ValidatorTests
{
    [Theory]
    // plain addresses; case does not matter anywhere
    [InlineData("fan@club.com", true)]
    [InlineData("FAN.Name@Club.COM", true)]
    [InlineData("first.last+tag@mail.club.org", true)]
    // local part: every allowed symbol, an empty local part, dots only singly and never at an end
    [InlineData("!#$%&'*+/=?^_`{|}~-@club.com", true)]
    [InlineData("@club.com", true)]
    [InlineData(".fan@club.com", false)]
    [InlineData("fan.@club.com", false)]
    [InlineData("fa..n@club.com", false)]
    [InlineData("fan name@club.com", false)]
    [InlineData("fan(x)@club.com", false)]
    [InlineData("fan@@club.com", false)]
    [InlineData("fan", false)]
    [InlineData("", false)]
    // quoted local part: anything but a quote, a carriage return or a backslash, unless escaped
    [InlineData("\"fan name\"@club.com", true)]
    [InlineData("\"fan..name.\"@club.com", true)]
    [InlineData("\"a\\\"b\"@club.com", true)]
    [InlineData("\"a\\\\b\"@club.com", true)]
    [InlineData("\"a\\b\"@club.com", false)]
    [InlineData("\"a\"b\"@club.com", false)]
    [InlineData("\"a\rb\"@club.com", false)]
    [InlineData("\".fan\"@club.com", true)]
    // domain: letter or digit at both ends of the name, word characters, dots and hyphens between
    [InlineData("fan@c1.com", true)]
    [InlineData("fan@1c.com", true)]
    [InlineData("fan@c.com", false)]
    [InlineData("fan@cl.c", false)]
    [InlineData("fan@cl.co", true)]
    [InlineData("fan@my-club_x.com", true)]
    [InlineData("fan@-club.com", false)]
    [InlineData("fan@club-.com", false)]
    [InlineData("fan@ĸlub.com", false)]
    [InlineData("fan@kĸb.com", true)]
    [InlineData("fan@club..com", false)]
    [InlineData("fan@club.co..uk", true)]
    [InlineData("fan@club", false)]
    // after the domain's last dot: letters only, at least two
    [InlineData("fan@club.c0m", false)]
    [InlineData("fan@club.co-m", false)]
    [InlineData("fan@club.co_m", false)]
    [InlineData("fan@club.", false)]
    [InlineData("fan@club.co.uk", true)]
    [InlineData("fan@club.co.", false)]
    [InlineData("fan@club.ñm", false)]
    // one final line break is allowed, nothing else after the address
    [InlineData("fan@club.com\n", true)]
    [InlineData("fan@club.com\n\n", false)]
    [InlineData("fan@club.com\r\n", false)]
    [InlineData("fan@club.com ", false)]
    [InlineData(" fan@club.com", false)]
    public void EmailIsValid_follows_every_rule_of_the_address_pattern(string address, bool valid) =>
        Assert.Equal(valid, Validator.EmailIsValid(address));

    [Fact]
    public void A_freshly_built_pattern_ignores_case_too() =>
        Assert.Matches(Validator.CreateValidEmailRegex(), "A@BC.DE");
}
