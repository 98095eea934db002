namespace app;

public sealed partial class Purchasing
{
    /// <summary>Fills the order confirmation's four lines, greeting by the name saved at this moment, and shows it.</summary>
    private void Confirm(string title, string description)
    {
        oTitle.Text = title;
        oSubtitle.Text = "Hey " + Prefs.GetString(SavedKeys.Name) + ", thank you for order our products from Velmora Finance!";
        oProduct.Text = title;
        oDescription.Text = description;
        orderSuccess.Show();
    }

    /// <summary>Closes the order confirmation; its lines keep their texts until the next order overwrites them.</summary>
    public void DoneButton2() => orderSuccess.Hide();
}
