-- The message types of the battle stream. This game plays without a server, so none is sent; the battle controller
-- still reads the table when it wakes.
return {}
