namespace SoleSalon.Game;

/// <summary>
/// What the foot view needs of the customer on "People(Clone)": hiding and showing the body while the top of
/// the foot is shown. The customer component implements it.
/// </summary>
public interface ICustomerModel
{
    /// <summary>Shows or hides the customer's body model.</summary>
    void SetModelActive(bool active);
}
