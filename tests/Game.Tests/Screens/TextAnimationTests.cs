/*
 * Shows the no-video popup in a running game and steps it frame by frame, checking that the title
 * fades in while the body is typed and rises to its resting place.
 */
using Engine.UI;

namespace Game.Tests.Screens;

public class TextAnimationTests
{
    [Fact]
    public void NoVideoPopup_FadesItsTitleIn_AndTypesItsBodyAsItRises()
    {
        using var game = GameHost.Start();
        var card = game.UI.popupPanel!.Transform.GetChild(0);
        var title = card.Find("Title")!.GameObject.GetComponent<Label>()!;
        var body = card.Find("Body")!.GameObject.GetComponent<Label>()!;
        // Read before the popup is shown, since showing it moves the body below this height.
        float restY = body.RectTransform.AnchoredPosition.Y;
        game.UI.ShowNoAdsPopUp();
        Assert.Equal(0f, title.Color.A, 2);
        Assert.Equal("", body.Text);
        game.Step(6);
        Assert.InRange(title.Color.A, 0.2f, 0.99f);
        Assert.True(body.RectTransform.AnchoredPosition.Y < restY, "the body is still rising");
        // The whole sentence has 29 characters, so 1 to 28 means typing has begun and not ended.
        Assert.True(body.Text.Length is > 0 and < 29, "the body is being typed: '" + body.Text + "'");
        game.StepSeconds(1.5);
        Assert.Equal(1f, title.Color.A, 3);
        Assert.Equal("Please try again in a moment.", body.Text);
        Assert.Equal(restY, body.RectTransform.AnchoredPosition.Y, 3);

        game.UI.closePopupPanel();
        game.StepSeconds(0.5);
        game.UI.ShowNoAdsPopUp(); // every showing animates again from the hidden state
        game.Step();
        Assert.True(title.Color.A < 0.5f);
    }
}
